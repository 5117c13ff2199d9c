using Corvalane.Engine;

namespace Corvalane.Game.Driving;

/// <summary>A marker of a level's end in the level content; it does nothing by itself.</summary>
public sealed class EndLevel : Component
{
    protected override void OnBegin() { }

    protected override void OnFrame() { }
}
