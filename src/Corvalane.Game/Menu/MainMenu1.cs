/*
 * Drives one menu scene from stored integers: OnCreate applies the switches and reads the level
 * reached, OnBegin prepares the level map and opens either the lobby or the privacy prompt, and
 * OnFrame prices the shown vehicle. The menu's controls then call the public methods, which keep
 * their state in private fields: OnLevelClick picks the level, BikeSelect the vehicle, and
 * UnlockBike buys it. SelectButtonForGameplay leads through the loading screen to SelectLevel,
 * which stores both choices and loads the play scene.
 */
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Rendering;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Game.Menu;

/// <summary>
/// The older menu controller: the same lobby switches, privacy prompt, level map and coin-bought vehicles as
/// <see cref="MainMenuGame"/>, without banner, exit pop-up or rewarded video. Its map has five pages, its single
/// vehicle model is recoloured by browsing, vehicle 5 is sold for coins, the unlocking pass marks the stored
/// level, and play loads "Varnholt".
/// </summary>
public sealed class MainMenu1 : Component
{
    [Wired] public SceneObject? SettingPanel;
    [Wired] public Picture? SoundOnImage, SoundOffImage, VibrationOnImage, VibrationOffImage, MusicOnImage, MusicOffImage;
    [Wired] public SoundSource? TapSound, LobbySound, BikeSelectSound, ChangeBikeSound;
    [Wired] public SceneObject? PurchaseGameObject;
    [Wired] public SceneObject? LoadingImage, LoadingAdImage;
    public int temperary;
    /// <summary>
    /// Handed to PickLevel by reference, so whatever it writes here is still there at the next
    /// level click.
    /// </summary>
    private int temp;
    [Wired] public SceneObject? LoadingScreenPanel;
    [Wired] public SceneObject? LobbyPanel;
    [Wired] public SceneObject? PrivacyPolicyPanel;
    /// <summary>
    /// OnBegin uses entry 0 of this list and of the page list below, so neither may be empty.
    /// </summary>
    [Wired] public List<Button> allButtons = [];
    [Wired] public List<SceneObject> allButtonsGameobject = [];
    [Wired] public Button? nextButton, backButton;
#pragma warning disable IDE1006 // named as the menu content knows it
    /// <summary>
    /// Page of the level map, 0 to 4; it starts at 0, which is why OnBegin shows the first page.
    /// </summary>
    private int LevelIndex;
#pragma warning restore IDE1006
#pragma warning disable IDE1006 // named as the menu content knows it
    private int WhichLevelLoad;
#pragma warning restore IDE1006
#pragma warning disable IDE1006 // named as the menu content knows it
    /// <summary>
    /// While true, OnFrame refreshes the price; LevelSelected sets or clears it, and the start of
    /// play clears it.
    /// </summary>
    private bool EnterInPurchasePanel;
#pragma warning restore IDE1006
    [Wired] public SceneObject? SelectedImage;
    [Wired] public SceneObject? NotEnoughCoins;
    [Wired] public SceneObject? UnlockedImage;
    [Wired] public SceneObject? Selected;
    [Wired] public SceneObject? LockIcon;
    [Wired] public SceneObject? UnlockButton;
    [Wired] public Button? SelectButton;
    [Wired] public SceneObject? Bike;
#pragma warning disable IDE1006 // named as the menu content knows it
    /// <summary>
    /// One number serves as index into allMaterials, as number of the stored unlock key and as
    /// price factor, so reordering the vehicles shifts all three.
    /// </summary>
    private int BikeMaterialNumber;
#pragma warning restore IDE1006
    [Wired] public SurfaceMaterial[] allMaterials = [];
    [Wired] public SceneObject? nextMaterial, backMaterial;
    [Wired] public Button? SelectBike;
    [Wired] public Label? PurchaseRateText;
    /// <summary>
    /// Worked out in OnFrame and charged by UnlockBike, so it fits the shown vehicle only once a
    /// frame has passed with the vehicle panel open.
    /// </summary>
    public int PurchaseRate;
    private int levelLock;
    public bool isInternetAvailable;

    /// <summary>The scene this menu's play control loads; it is not part of this game.</summary>
    public const string PlaySceneName = "Varnholt";

    // ---- hooks ----

    protected override void OnCreate()
    {
        Store.SetInt(StoredKeys.UnlockBikeKey(0), 1);
        PurchaseGameObject!.Deactivate();
        Platform.ScreenSleep.SleepTimeout = -1;
        // Must be read before OnBegin, whose unlocking pass takes it as the level reached.
        levelLock = Store.GetInt(StoredKeys.SaveLevelValue);
        // The action for "on" is passed first, then the one for "off". A stored 0 means on. The
        // vibration pair below keeps that order although its names read the other way round.
        MenuKit.ApplySwitch(this, StoredKeys.Sound, SoundOn, SoundOff);
        MenuKit.ApplySwitch(this, StoredKeys.Vibrate, VibrationOff, VibrationOn);
        MenuKit.ApplySwitch(this, StoredKeys.Music, MusicOn, MusicOff);
    }

    protected override void OnBegin()
    {
        Store.SetInt(StoredKeys.UnlockLevelMarker(0), 1);
        // Sets the same flag as GamePlay.NextLevel when a GamePlay instance is found; without one
        // the step is skipped.
        if (GamePlay.Instance.Raw(Runtime) is { } level)
            level.nextButtonClicked = true;
        LevelUnlockingSystem();
        // Comes after the pass, so the first level can be chosen whatever the pass did with its
        // button.
        allButtons[0].Interactable = true;
        if (LevelIndex == 0)
            allButtonsGameobject[0].Activate();
        // Nonzero once OnAccept has stored it; until then TimeDelay brings up the prompt and the
        // lobby is not opened here.
        if (Store.GetInt(StoredKeys.PrivacyPolicy) != 0)
        {
            // A finished level freezes game time at scale 0, and the waits in this menu count game
            // time.
            Time.GameTimeScale = 1;
            LobbyPanel!.Activate();
        }
        else
            StartSequence(nameof(TimeDelay));
    }

    protected override void OnFrame()
    {
        if (!EnterInPurchasePanel)
            return;
        // Each vehicle costs 100 more than the one before: vehicle 0 gives 0, vehicle 3 gives 300,
        // vehicle 5 gives 500.
        PurchaseRate = 100 * BikeMaterialNumber;
        PurchaseRateText!.Text = MenuKit.PriceText(PurchaseRate);
    }

    // ---- switches ----


    public void SoundOn()
    {
        MenuKit.Switched(this, "Sound On Func Called", StoredKeys.Sound, SoundOnImage, SoundOffImage, isOn: true);
        // LobbySound is left out because it follows the music switch, not the sound switch.
        MenuKit.Mute(false, TapSound, BikeSelectSound, ChangeBikeSound);
    }

    public void SoundOff()
    {
        MenuKit.Switched(this, "Sound Off Func Called", StoredKeys.Sound, SoundOnImage, SoundOffImage, isOn: false);
        MenuKit.Mute(true, TapSound, BikeSelectSound, ChangeBikeSound);
    }

    /// <summary>Switches vibration on (this menu does not vibrate to show it).</summary>
    public void VibrationOff()
    {
        MenuKit.Switched(this, "Vibration On Func Called", StoredKeys.Vibrate, VibrationOnImage, VibrationOffImage, isOn: true);
    }

    /// <summary>Switches vibration off.</summary>
    public void VibrationOn()
    {
        MenuKit.Switched(this, "Vibration off Func Called", StoredKeys.Vibrate, VibrationOnImage, VibrationOffImage, isOn: false);
    }

    public void MusicOn()
    {
        LobbySound!.PlayOnStart = true;
        // MusicOff leaves the source disabled, so it has to be enabled again before Play.
        LobbySound.Enabled = true;
        LobbySound.Play();
        MenuKit.Switched(this, "Music On Func Called", StoredKeys.Music, MusicOnImage, MusicOffImage, isOn: true);
    }

    public void MusicOff()
    {
        LobbySound!.PlayOnStart = false;
        LobbySound.Enabled = false;
        LobbySound.Stop();
        MenuKit.Switched(this, "Music off Func Called", StoredKeys.Music, MusicOnImage, MusicOffImage, isOn: false);
    }

    // ---- privacy prompt ----

    public void OnAccept()
    {
        // Two separate answers are stored: ConsentSet is what MainMenuGame checks before it starts
        // advertising, PrivacyPolicy is what OnBegin checks before it skips the prompt.
        Store.SetInt(StoredKeys.ConsentSet, 1);
        Platform.Ads.Initialize();
        Store.SetInt(StoredKeys.PrivacyPolicy, 1);
        PrivacyPolicyPanel!.Deactivate();
        LoadingScreenPanel!.Deactivate();
        LobbyPanel!.Activate();
    }

    public TimedSequence TimeDelay()
    {
        // The loading screen stays up behind the prompt until OnAccept hides both.
        LoadingScreenPanel!.Activate();
        yield return Wait.Seconds(2);
        PrivacyPolicyPanel!.Activate();
    }

    // ---- level map ----

    public void LevelUnlockingSystem() => MenuKit.UnlockingPass(this, allButtons, levelLock);

    public void OnLevelClick(int LevelNumber)
    {
        // Only remembered here; SelectLevel stores it when play starts. Without a click it is
        // still 0.
        WhichLevelLoad = LevelNumber;
        MenuKit.PickLevel(this, allButtons, ref temp, LevelNumber, SelectButton);
    }

    public void NextLevelInterface(bool isIncrement)
    {
        // The index is not clamped here; it stays within 0 to 4 because the pages at both ends
        // switch off the button leading further.
        LevelIndex += isIncrement ? 1 : -1;
        MenuKit.ShowPage(allButtonsGameobject, LevelIndex);
        // Only the ends and their neighbours pass a value, null standing for no setting. Going
        // from page 0 to 1 turns back on, 3 to 4 turns next off, and 4 to 3 turns it on again;
        // page 2 passes null for both.
        var (back, next) = LevelIndex switch
        {
            0 => (false, (bool?)null),
            1 => (true, null),
            3 => (null, true),
            4 => (null, false),
            _ => ((bool?)null, (bool?)null),
        };
        MenuKit.Usable(backButton, back);
        MenuKit.Usable(nextButton, next);
    }

    public void SelectButtonForGameplay()
    {
        // Has to run before the sequence is created, because SelectButtonForGameplay_Co reads this
        // field at once.
        isInternetAvailable = MenuKit.ShowLoading(this, LoadingImage, LoadingAdImage, LoadingScreenPanel);
        StartSequence(SelectButtonForGameplay_Co(), nameof(SelectButtonForGameplay_Co));
    }

    public TimedSequence SelectButtonForGameplay_Co()
    {
        // This method has no yield, so the line runs when the method is called, and the value
        // handed on no longer follows the field.
        var online = isInternetAvailable;
        return MenuKit.StartOfPlay(this, online, () =>
        {
            // LoadScene takes effect at the end of the frame, so the flag below is still cleared
            // after this call.
            SelectLevel();
            EnterInPurchasePanel = false;
        });
    }

    /// <summary>Stores the chosen level and the shown vehicle (only when it is unlocked) and loads "Varnholt".</summary>
    public void SelectLevel()
    {
        // Stored before the load, since the fields holding both choices belong to this menu.
        MenuKit.StoreChoice(this, WhichLevelLoad, BikeMaterialNumber);
        Runtime.LoadScene(PlaySceneName);
    }

    // ---- vehicle panel ----

    public void LevelSelected(bool needed) => EnterInPurchasePanel = needed;

    public void BikeSelect(bool isIncrement)
    {
        // Must stay a valid index of allMaterials, or the colouring below throws; the switch
        // further down turns off back at 0 and next at 5.
        BikeMaterialNumber += isIncrement ? 1 : -1;
        var n = BikeMaterialNumber;
        var surfaces = Bike!.Children;
        // Browsing swaps no model: each direct child of Bike takes the colour of the vehicle's
        // material, so each child needs a ModelPart.
        for (var i = 0; i < surfaces.Count; i++)
            surfaces[i].Get<ModelPart>()!.Color = allMaterials[n].Color;
        // Vehicle 0 passes from the first start, because OnCreate stores 1 for it.
        var unlocked = Store.GetInt(StoredKeys.UnlockBikeKey(n)) == 1;
        PurchaseGameObject!.SetActive(!unlocked);
        LockIcon!.SetActive(!unlocked);
        SelectBike!.Interactable = unlocked;
        MenuKit.ButtonOf(UnlockButton).Interactable = !unlocked;
        // Stepping 0 to 1 turns back on, 4 to 5 turns next off, and 5 to 4 turns it on again;
        // vehicles 2 and 3 pass null for both.
        var (back, next) = n switch
        {
            0 => (false, (bool?)null),
            1 => (true, null),
            4 => (null, true),
            5 => (null, false),
            _ => ((bool?)null, (bool?)null),
        };
        MenuKit.Usable(MenuKit.ButtonOf(backMaterial), back);
        MenuKit.Usable(MenuKit.ButtonOf(nextMaterial), next);
    }

    public void UnlockBike()
    {
        var n = BikeMaterialNumber;
        // A null result means nothing was bought, so the success image and the unlocking below
        // must not run. Pay is given the name of the sequence that hides the notice again.
        if (MenuKit.Pay(this, n, PurchaseRate, NotEnoughCoins, nameof(NotEnoughCoins_Co), PurchaseGameObject, LockIcon,
                SelectBike) is null)
            return;
        UnlockedImage!.Activate();
        StartSequence(nameof(Unlocked_CO));
        MenuKit.Bought(this, n, LockIcon, SelectBike, UnlockButton);
    }

    /// <summary>
    /// Started by name through Pay, so it takes no arguments.
    /// </summary>
    public TimedSequence NotEnoughCoins_Co()
    {
        yield return Wait.Seconds(1);
        NotEnoughCoins!.Deactivate();
    }

    public TimedSequence Unlocked_CO()
    {
        yield return Wait.Seconds(1);
        UnlockedImage!.Deactivate();
    }

    // ---- links and cues ----

    /// <summary>This menu offers no rating.</summary>
    public void RateUs() { }

    public void MoreGames() => MenuKit.OpenLink(this, l => l.DeveloperPage);

    public void PrivacyPolicy() => MenuKit.OpenLink(this, l => l.PrivacyPolicy);

    public void VisitSite() => MenuKit.OpenLink(this, l => l.Site);

    /// <summary>
    /// No look at the sound setting is needed in the cues: SoundOff has muted the effect sources,
    /// and Play on a muted source stays silent.
    /// </summary>
    public void TapSound_Func() => TapSound!.Play();

    public void LobbySound_Func() => LobbySound!.Play();

    public void BikeSelectSound_Func() => BikeSelectSound!.Play();

    public void ChangeBikeSound_Func() => ChangeBikeSound!.Play();
}
