using System.Globalization;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;

namespace Corvalane.Game.Menu;

/// <summary>The menu's coin display: loads the stored balance at start; a vehicle purchase spends it.</summary>
public sealed class EconomySystem : Component
{
    [Wired] public Label? CoinsText;
    public int Coins;
    public static readonly Live<EconomySystem> Instance = new();

    protected override void OnBegin()
    {
        Instance.Claim(this);
        Coins = Store.GetInt(StoredKeys.Coins);
        CoinsText!.Text = Coins.ToString(CultureInfo.InvariantCulture);
    }
}
