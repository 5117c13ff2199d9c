/*
 * Turns stored settings into the state of the lobby and reacts to its controls. OnCreate sets up
 * time, the free vehicle and the switches; OnBegin then claims the shared instance, starts
 * advertising if consent is stored, prepares the level map and picks lobby or prompt. On a first
 * start the path runs through TimeDelay to OnAccept, which stores the answers and does the
 * advertising start that OnBegin skipped. Each switch method updates both the setting's display
 * and the sound sources it governs, and the level map and vehicle panel work on the private fields
 * declared here.
 */
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;

namespace Corvalane.Game.Menu;

/// <summary>
/// The controller of the menu scene "MainMenu". Starting the menu applies the stored sound, music and vibration
/// switches, runs the level map's unlocking pass, and either opens the lobby or shows the loading screen and then
/// the privacy prompt; advertising starts only once the prompt has been accepted. The back key in the lobby shows
/// the exit pop-up. The other files of this class add the level map and the start of play, and the vehicle panel.
/// The menu content fills the fields and binds its controls to the operations.
/// </summary>
public sealed partial class MainMenuGame : Component
{
    /// <summary>
    /// Claimed in OnBegin, so it does not refer to this menu before that hook has run.
    /// </summary>
    public static readonly Live<MainMenuGame> Instance = new();
    [Wired] public SceneObject? UNLOCKTEXT;
    [Wired] public SceneObject? SettingPanel;
    [Wired] public Picture? SoundOnImage, SoundOffImage, VibrationOnImage, VibrationOffImage, MusicOnImage, MusicOffImage;
    [Wired] public SoundSource? NextBack, TapSound, LobbySound, BikeSelectSound, ChangeBikeSound;
    [Wired] public SceneObject? PurchaseGameObject;
    [Wired] public SceneObject? FirstGun;
    [Wired] public SceneObject? ExitPopUp;
    /// <summary>
    /// While true, OnFrame calls PurchaseDisplay; LevelSelected sets or clears it.
    /// </summary>
    public bool EnterInPurchasePanel;
    /// <summary>
    /// One model per vehicle, in the order of BikeMaterialNumber; BikeSelect steps from 0 to 5, so
    /// six entries are needed.
    /// </summary>
    [Wired] public SceneObject[] AllCars = [];
    [Wired] public SceneObject? WatchAd;
    [Wired] public SceneObject? NoInternetConnection;
    [Wired] public SceneObject? NoVideoAdAvailable;
    [Wired] public SceneObject? LoadingImage, LoadingAdImage;
    public int temperary;
    /// <summary>
    /// Passed by reference to PickLevel, so a value written there lasts until the next level click.
    /// </summary>
    private int temp;
    [Wired] public SceneObject? LoadingScreenPanel;
    [Wired] public SceneObject? LobbyPanel;
    [Wired] public SceneObject? PrivacyPolicyPanel;
    [Wired] public List<Button> allButtons = [];
    [Wired] public List<SceneObject> allButtonsGameobject = [];
    [Wired] public Button? nextButton, backButton;
#pragma warning disable IDE1006 // named as the menu content knows it
    /// <summary>
    /// Page of the level map, 0 to 2. NextLevelInterface moves it by one and turns off the button
    /// that would leave this range.
    /// </summary>
    private int LevelIndex;
#pragma warning restore IDE1006
#pragma warning disable IDE1006 // named as the menu content knows it
    private int WhichLevelLoad;
#pragma warning restore IDE1006
    [Wired] public SceneObject? SelectedImage;
    [Wired] public SceneObject? NotEnoughCoins;
    [Wired] public SceneObject? UnlockedImage;
    [Wired] public SceneObject? Selected;
    [Wired] public SceneObject? LockIcon;
    [Wired] public SceneObject? UnlockButton;
    [Wired] public Button? SelectButton;
    [Wired] public SceneObject? Gun;
#pragma warning disable IDE1006 // named as the menu content knows it
    /// <summary>
    /// Position in AllCars, number of the stored unlock key and base of the price (100 times the
    /// number for vehicles 1 to 4).
    /// </summary>
    private int BikeMaterialNumber;
#pragma warning restore IDE1006
    public SceneObject[] purchaseGun = [];
    [Wired] public SceneObject? nextMaterial, backMaterial;
    [Wired] public Button? SelectBike;
    [Wired] public Label? PurchaseRateText;
    /// <summary>
    /// Set by ShowPrice together with the label and charged by UnlockBike.
    /// </summary>
    public int PurchaseRate;
    [Wired] public SceneObject? GunSelectionPanel;
#pragma warning disable CS0169, CS0414 // kept with the menu's fields; nothing reads it
    private bool isSniper;
#pragma warning restore CS0169, CS0414
#pragma warning disable CS0649 // the unlocking pass's marked position; this menu never moves it from the first button
    private int levelLock;
#pragma warning restore CS0649
    public bool isInternetAvailable;

    /// <summary>Vibration of a menu start and of switching vibration on, in milliseconds.</summary>
    public const int VibrationMs = 300;

    // ---- hooks ----

    protected override void OnCreate()
    {
        // A level can leave game time at scale 0, and the waits of the prompt and the banner would
        // then never end.
        Time.GameTimeScale = 1;
        // A stored 1 marks a vehicle as owned, so the player has vehicle 0 from the first start.
        Store.SetInt(StoredKeys.UnlockBikeKey(0), 1);
        PurchaseGameObject!.Deactivate();
        Platform.ScreenSleep.SleepTimeout = -1;
        // Each call names the action for "on" first and the one for "off" second; a stored 0 means
        // on.
        MenuKit.ApplySwitch(this, StoredKeys.Sound, SoundOn, SoundOff);
        // The names are reversed: VibrationOff switches vibration on. It also vibrates, so a menu
        // start with vibration on is felt.
        MenuKit.ApplySwitch(this, StoredKeys.Vibrate, VibrationOff, VibrationOn);
        MenuKit.ApplySwitch(this, StoredKeys.Music, MusicOn, MusicOff);
    }

    protected override void OnBegin()
    {
        Instance.Claim(this);
        Store.SetInt(StoredKeys.UnlockBikeKey(0), 1);
        LockIcon!.Deactivate();
        // Without stored consent neither the advertising start nor the banner runs here; OnAccept
        // does both once the player agrees.
        if (Store.GetInt(StoredKeys.ConsentSet) == 1)
        {
            Platform.Ads.Initialize();
            StartSequence(ShowBanner(), nameof(ShowBanner));
        }
        // Written before the unlocking pass; the line after the pass then makes the first level
        // usable whatever the pass did with its button.
        Store.SetInt(StoredKeys.UnlockLevelMarker(0), 1);
        LevelUnlockingSystem();
        allButtons[0].Interactable = true;
        // LevelIndex is 0 in a new menu, so the first page of the map is shown.
        if (LevelIndex == 0)
            allButtonsGameobject[0].Activate();
        // Checked apart from ConsentSet: this key only decides between opening the lobby and
        // showing the prompt.
        if (Store.GetInt(StoredKeys.PrivacyPolicy) != 0)
        {
            Time.GameTimeScale = 1;
            LobbyPanel!.Activate();
        }
        else
            StartSequence(nameof(TimeDelay));
        Analytics.initialize(this, true);
    }

    protected override void OnFrame()
    {
        // Tested every frame, but only while the lobby panel itself is switched on, so the back
        // key brings up no exit pop-up from the prompt.
        if (LobbyPanel!.ActiveSelf && Input.IsDown(Key.Back))
        {
            // The setting decides about the tap cue only; the pop-up opens either way.
            var sound = Store.GetInt(StoredKeys.Sound);
            if (sound == 0)
                TapSound!.Play();
            else if (sound == 1)
                TapSound!.Mute = true;
            ExitPopUp!.Activate();
        }
        // Refreshed every frame so that a purchase or a watched video shows at once, without
        // browsing again.
        if (EnterInPurchasePanel)
            PurchaseDisplay();
    }

    protected override void OnAppQuit() => Store.SetInt(StoredKeys.FirstTimeInLobby, 0);

    // ---- switches ----


    public void SoundOn()
    {
        MenuKit.Switched(this, "Sound On Func Called", StoredKeys.Sound, SoundOnImage, SoundOffImage, isOn: true);
        // LobbySound is missing on purpose of the switch: it is started and stopped by MusicOn and
        // MusicOff.
        MenuKit.Mute(false, NextBack, TapSound, BikeSelectSound, ChangeBikeSound);
    }

    public void SoundOff()
    {
        MenuKit.Switched(this, "Sound Off Func Called", StoredKeys.Sound, SoundOnImage, SoundOffImage, isOn: false);
        MenuKit.Mute(true, NextBack, TapSound, BikeSelectSound, ChangeBikeSound);
    }

    /// <summary>Switches vibration on (and vibrates once to show it).</summary>
    public void VibrationOff()
    {
        MenuKit.Switched(this, "Vibration On Func Called", StoredKeys.Vibrate, VibrationOnImage, VibrationOffImage, isOn: true);
        Platform.Vibration.Vibrate(VibrationMs);
    }

    /// <summary>Switches vibration off.</summary>
    public void VibrationOn()
    {
        MenuKit.Switched(this, "Vibration off Func Called", StoredKeys.Vibrate, VibrationOnImage, VibrationOffImage, isOn: false);
    }

    public void MusicOn()
    {
        // The listener affects all sources, so a pause or lowered volume left by a level has to be
        // undone before the music can be heard.
        Runtime.Audio.Paused = false;
        Runtime.Audio.MasterVolume = 1;
        LobbySound!.PlayOnStart = true;
        // MusicOff disables the source, so it must be enabled before Play.
        LobbySound.Enabled = true;
        LobbySound.Play();
        MenuKit.Switched(this, "Music On Func Called", StoredKeys.Music, MusicOnImage, MusicOffImage, isOn: true);
    }

    public void MusicOff()
    {
        // With PlayOnStart also off, the music does not start by itself when the source is enabled
        // again.
        LobbySound!.PlayOnStart = false;
        LobbySound.Enabled = false;
        LobbySound.Stop();
        MenuKit.Switched(this, "Music off Func Called", StoredKeys.Music, MusicOnImage, MusicOffImage, isOn: false);
        // MusicOn is what unpauses the listener, so with music off the effect sources need their
        // own treatment. OnCreate applies the sound switch first, and this step follows the same
        // stored value.
        var sound = Store.GetInt(StoredKeys.Sound);
        if (sound == 0)
        {
            // A level may have left the listener paused: the effect cues stay audible all the same.
            foreach (var s in (ReadOnlySpan<SoundSource?>)[TapSound, BikeSelectSound, ChangeBikeSound])
                s!.IgnoreListenerPause = s.IgnoreListenerVolume = true;
        }
        else if (sound == 1)
            MenuKit.Mute(true, TapSound, BikeSelectSound, ChangeBikeSound);
    }

    // ---- privacy prompt, advertising ----

    public void OnAccept()
    {
        // Consent is stored before advertising is initialised, and the next menu start finds it in
        // OnBegin.
        Store.SetInt(StoredKeys.ConsentSet, 1);
        Platform.Ads.Initialize();
        StartSequence(ShowBanner(), nameof(ShowBanner));
        Store.SetInt(StoredKeys.PrivacyPolicy, 1);
        PrivacyPolicyPanel!.Deactivate();
        // TimeDelay left the loading screen up behind the prompt, so both have to go before the
        // lobby opens.
        LoadingScreenPanel!.Deactivate();
        LobbyPanel!.Activate();
    }

    /// <summary>The loading screen, then the privacy prompt two seconds later.</summary>
    public TimedSequence TimeDelay()
    {
        LoadingScreenPanel!.Activate();
        yield return Wait.Seconds(2);
        PrivacyPolicyPanel!.Activate();
    }

    /// <summary>
    /// Started right after Ads.Initialize in both places, which puts half a second of game time
    /// between initialising and the banner.
    /// </summary>
    public TimedSequence ShowBanner()
    {
        yield return Wait.Seconds(0.5);
        Platform.Ads.ShowBanner();
    }

    // ---- lobby links ----

    public void Quit() => Runtime.RequestQuit();

    /// <summary>
    /// Rating goes through the advertising service's store page, not through the link list the
    /// three methods below choose from.
    /// </summary>
    public void RateUs() => Platform.Ads.OpenStorePage();

    public void MoreGames() => MenuKit.OpenLink(this, l => l.DeveloperPage);

    public void PrivacyPolicy() => MenuKit.OpenLink(this, l => l.PrivacyPolicy);

    public void VisitSite() => MenuKit.OpenLink(this, l => l.Site);

    // ---- sound cues ----

    public void TapSound_Func() => TapSound!.Play();

    /// <summary>
    /// Unlike the effect cues this source is not muted by SoundOff; MusicOff disables it instead.
    /// </summary>
    public void LobbySound_Func() => LobbySound!.Play();

    public void BikeSelectSound_Func() => BikeSelectSound!.Play();

    public void ChangeBikeSound_Func() => ChangeBikeSound!.Play();

    public void NextBack_FUnc() => NextBack!.Play();
}
