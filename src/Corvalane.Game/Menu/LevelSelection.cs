using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;

namespace Corvalane.Game.Menu;

/// <summary>Unlocks the level button it sits on once the stored level has reached <see cref="UnlockMeAt"/>.</summary>
public sealed class LevelSelection : Component
{
    public int UnlockMeAt;

    protected override void OnBegin()
    {
        if (Store.GetInt(StoredKeys.SaveLevelValue) < UnlockMeAt)
            return;
        MenuKit.Unlock(Object.Get<Button>() ?? throw new InvalidOperationException($"'{Object.Name}' carries no button"));
    }
}
