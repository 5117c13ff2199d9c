using System.Globalization;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;

namespace Corvalane.Game.Menu;

/// <summary>
/// The steps both menu controllers share: the switch faces, the level map's unlocking and highlight, the page
/// and browse controls, and the coin purchase. Each controller keeps its own fields and calls these with them.
/// </summary>
internal static class MenuKit
{
    /// <summary>Vehicles of the garage, 0 to 5.</summary>
    public const int VehicleCount = 6;

    // Prices are shown every frame while the vehicle panel is open: their texts are made once.
    private static readonly string[] PriceTexts = MakePriceTexts();

    public static string PriceText(int price) =>
        price >= 0 && price % 100 == 0 && price / 100 < PriceTexts.Length ? PriceTexts[price / 100]
            : price.ToString(CultureInfo.InvariantCulture);

    private static string[] MakePriceTexts()
    {
        var texts = new string[VehicleCount];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = (i * 100).ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>Runs the on or the off operation for a stored switch; a value the game never writes runs neither.</summary>
    public static void ApplySwitch(Component menu, string key, Action on, Action off)
    {
        var value = menu.Store.GetInt(key);
        if (value == 0)
            on();
        else if (value == 1)
            off();
    }

    /// <summary>A switch operation's common part: its log line, its two faces, and the stored value (0 on, 1 off).</summary>
    public static void Switched(Component menu, string logLine, string key, Picture? on, Picture? off, bool isOn)
    {
        menu.Log.Write(logLine);
        Faces(on, off, isOn);
        menu.Store.SetInt(key, isOn ? 0 : 1);
    }

    /// <summary>Shows one face of a switch and hides the other.</summary>
    public static void Faces(Picture? on, Picture? off, bool isOn)
    {
        off!.Shown = !isOn;
        on!.Shown = isOn;
    }

    public static void Mute(bool mute, params ReadOnlySpan<SoundSource?> sounds)
    {
        foreach (var s in sounds)
            s!.Mute = mute;
    }

    /// <summary>Plays a cue when the sound switch is on.</summary>
    public static void Cue(Component menu, SoundSource? sound)
    {
        if (menu.Store.GetInt(StoredKeys.Sound) == 0)
            sound!.Play();
    }

    /// <summary>Makes a level button usable and hides its lock mark (child 1).</summary>
    public static void Unlock(Button button)
    {
        button.Interactable = true;
        button.Object.Child(1).Deactivate();
    }

    /// <summary>
    /// The unlocking pass: for each position below the stored count, the button at <paramref name="levelLock"/>
    /// when the position's marker is set (the marker is then cleared), else the button at the position. It stays
    /// inside the button list whatever the stored values: it ends at the last button, and a marked position whose
    /// <paramref name="levelLock"/> names no button unlocks nothing.
    /// </summary>
    public static void UnlockingPass(Component menu, List<Button> buttons, int levelLock)
    {
        var store = menu.Store;
        for (var i = 0; i < store.GetInt(StoredKeys.UnlockLevelValue) && i < buttons.Count; i++)
        {
            var marker = StoredKeys.UnlockLevelMarker(i);
            if (store.GetInt(marker) == 1)
            {
                if ((uint)levelLock < (uint)buttons.Count)
                    Unlock(buttons[levelLock]);
                store.SetInt(marker, 0);
            }
            else
                Unlock(buttons[i]);
        }
    }

    /// <summary>
    /// The start of play after the play control: 2 game seconds, then (with a network) an interstitial and 2 more,
    /// then <paramref name="selectLevel"/>.
    /// </summary>
    public static TimedSequence StartOfPlay(Component menu, bool online, Action selectLevel)
    {
        yield return Wait.Seconds(2);
        if (online)
        {
            menu.Platform.Ads.ShowInterstitial();
            yield return Wait.Seconds(2);
        }
        selectLevel();
    }

    /// <summary>
    /// Stores the level chosen and the vehicle shown, the vehicle only when it is unlocked: a player who browsed to a
    /// locked vehicle drives the one chosen before.
    /// </summary>
    public static void StoreChoice(Component menu, int level, int vehicle)
    {
        var store = menu.Store;
        store.SetInt(StoredKeys.SaveLevelValue, level);
        if (store.GetInt(StoredKeys.UnlockBikeKey(vehicle)) == 1)
            store.SetInt(StoredKeys.SaveBikeValue, vehicle);
    }

    /// <summary>A level pressed: the highlight moves from the last one pressed, the level is stored, play becomes usable.</summary>
    public static void PickLevel(Component menu, List<Button> buttons, ref int last, int level, Button? play)
    {
        MoveHighlight(buttons, last, level);
        last = level;
        menu.Store.SetInt(StoredKeys.SaveLevelValue, level);
        play!.Interactable = true;
    }

    /// <summary>What a paid vehicle's panel shows: no lock mark, choose usable, unlock unusable; then the unlock is stored.</summary>
    public static void Bought(Component menu, int vehicle, SceneObject? lockIcon, Button? selectBike, SceneObject? unlockButton)
    {
        lockIcon!.Deactivate();
        selectBike!.Interactable = true;
        ButtonOf(unlockButton).Interactable = false;
        menu.Store.SetInt(StoredKeys.UnlockBikeKey(vehicle), 1);
    }

    /// <summary>Moves the level highlight (child 0) from the button at <paramref name="from"/> to the one at <paramref name="to"/>.</summary>
    public static void MoveHighlight(List<Button> buttons, int from, int to)
    {
        buttons[from].Object.Child(0).Deactivate();
        buttons[to].Object.Child(0).Activate();
    }

    /// <summary>Shows only the map page at <paramref name="page"/>.</summary>
    public static void ShowPage(List<SceneObject> pages, int page)
    {
        for (var i = 0; i < pages.Count; i++)
            pages[i].Deactivate();
        pages[page].Activate();
    }

    /// <summary>Sets a control's usable flag when the table gives one (null leaves it unchanged).</summary>
    public static void Usable(Button? button, bool? usable)
    {
        if (usable is { } u)
            button!.Interactable = u;
    }

    public static Button ButtonOf(SceneObject? o) =>
        o!.Get<Button>() ?? throw new InvalidOperationException($"'{o.Name}' carries no button");

    /// <summary>
    /// The coin purchase of the shown vehicle, as far as both menus share it: the balance test, the
    /// already-unlocked case, the payment. Returns the coin display when the vehicle was paid for, else null.
    /// </summary>
    public static EconomySystem? Pay(Component menu, int vehicle, int price, SceneObject? notEnough, string notEnoughSequence,
        SceneObject? purchasePanel, SceneObject? lockIcon, Button? selectBike)
    {
        var economy = EconomySystem.Instance.For(menu)!;
        if (economy.Coins < price)
        {
            menu.Log.Write("NotEnough Coins");
            notEnough!.Activate();
            menu.StartSequence(notEnoughSequence);
            return null;
        }
        if (menu.Store.GetInt(StoredKeys.UnlockBikeKey(vehicle)) != 0)
        {
            purchasePanel!.Activate();
            lockIcon!.Activate();
            selectBike!.Interactable = false;
            return null;
        }
        purchasePanel!.Deactivate();
        economy.Coins -= price;
        menu.Store.SetInt(StoredKeys.Coins, economy.Coins);
        economy.CoinsText!.Text = economy.Coins.ToString(CultureInfo.InvariantCulture);
        return economy;
    }

    /// <summary>The loading screen's picture for the network state; true when the network is reachable.</summary>
    public static bool ShowLoading(Component menu, SceneObject? plain, SceneObject? advert, SceneObject? panel)
    {
        var online = menu.Platform.Network.Reachability != Engine.Platform.Reachability.NotReachable;
        plain!.SetActive(!online);
        advert!.SetActive(online);
        panel!.Activate();
        return online;
    }

    /// <summary>Opens one of the menu's web links (settings of the build).</summary>
    public static void OpenLink(Component menu, Func<MenuLinks, string> pick) =>
        menu.Platform.OpenAddress.Open(pick(menu.Runtime.Global<MenuLinks>()));
}

/// <summary>The three web addresses the menu opens; the menu content fills them from the build's settings.</summary>
public sealed class MenuLinks
{
    /// <summary>The store's developer page ("more games").</summary>
    public string DeveloperPage { get; set; } = "";
    public string PrivacyPolicy { get; set; } = "";
    public string Site { get; set; } = "";
}
