using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Game.Core;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Game.Level;

// How a level ends and how the player leaves it: the outcome panels, the panels' buttons with the stored
// progress they write, pausing and resuming.
public sealed partial class GamePlay
{
    private const int CoinsPerCompletion = 100;
    private const int OutcomeVibrationMs = 300;

    /// <summary>Reported by the graveyard scene: the completion panel follows 2 game seconds later.</summary>
    public void LevelCompleteAction()
    {
        isGameOver = false;
        isComplete = true;
        StartSequence(TimeDelay(), nameof(TimeDelay));
    }

    /// <summary>Reported by the countdown: the failure panel follows 2 game seconds later.</summary>
    public void LevelFailedAction()
    {
        isGameOver = true;
        isComplete = false;
        StartSequence(TimeDelay(), nameof(TimeDelay));
    }

    /// <summary>The outcome sequence: takes control away, then shows whichever outcome the flags hold by then.</summary>
    public TimedSequence TimeDelay()
    {
        yield return Wait.Seconds(2);
        TakeControlFromVehicle();
        if (isGameOver)
        {
            Analytics.LogLevelFail(this, Store.GetInt(StoredKeys.SaveLevelValue) + 1);
            AudioListenerController(true);
            TimerUI!.Deactivate();
            CanvasCamera!.Activate();
            Time.GameTimeScale = 0;
            isGameOver = false;
            GamePlaySound!.Mute = true;
            PlayOverPausedListener(GameOverFailed!);
            VibrateIfOn();
            GameOver!.Activate();
            yield return Wait.RealSeconds(0.5);
            Platform.Ads.ShowInterstitial();
        }
        if (isComplete)
        {
            Analytics.LogLevelComplete(this, Store.GetInt(StoredKeys.SaveLevelValue) + 1);
            AudioListenerController(true);
            TimerUI!.Deactivate();
            CanvasCamera!.Activate();
            Platform.Rating.CountEvent();
            Platform.Rating.ShowIfDue();
            Store.SetInt(StoredKeys.Coins, Engine.Storage.SettingsStore.SaturatingAdd(Store.GetInt(StoredKeys.Coins), CoinsPerCompletion));
            GamePlaySound!.Mute = true;
            var sound = Store.GetInt(StoredKeys.Sound);
            if (sound == 0)
                PlayOverPausedListener(LevelCompleteSound!);
            else if (sound == 1)
                LevelCompleteSound!.IgnoreListenerPause = LevelCompleteSound.IgnoreListenerVolume = false;
            VibrateIfOn();
            Time.GameTimeScale = 0;
            LevelComplete!.Activate();
            isComplete = false;
            yield return Wait.RealSeconds(0.5);
            Platform.Ads.ShowInterstitial();
        }
        if (isContinue)
            StartSequence(nameof(StartPoints));
    }

    // ---- the completion panel's next button ----

    public void NextButtonMain() => StartSequence(NextButtonClicked(), nameof(NextButtonClicked));

    public TimedSequence NextButtonClicked()
    {
        Time.GameTimeScale = 1;
        ShowLoadingScreen();
        yield return Wait.Seconds(2);
        NextLevel();
        NextLevelOrMainMenu();
    }

    /// <summary>Reloads the gameplay scene; the load takes effect at the end of the frame.</summary>
    public void NextLevel()
    {
        Time.GameTimeScale = 1;
        nextButtonClicked = true;
        ReloadLevelScene();
    }

    public void NextLevelOrMainMenu() => StoreNextLevel(raiseWhenEqual: true);

    // ---- restarts ----

    /// <summary>The completion panel's restart: stores the next level once, then reloads the scene.</summary>
    public void Restart()
    {
        if (Store.GetInt(StoredKeys.RestartButtonClicked) == 0)
        {
            StoreNextLevel(raiseWhenEqual: false);
            Store.SetInt(StoredKeys.RestartButtonClicked, 1);
        }
        Time.GameTimeScale = 1;
        ReloadLevelScene();
    }

    /// <summary>The failure and pause panels' restart: the same level again.</summary>
    public void RestartForPausedAndLevelFailed()
    {
        Time.GameTimeScale = 1;
        ReloadLevelScene();
    }

    // ---- back to the menu ----

    /// <summary>The completion panel's menu button: stores the next level, then returns to the menu.</summary>
    public void MainMenuButtonHit()
    {
        NoteNetwork();
        StoreNextLevel(raiseWhenEqual: false);
        Time.GameTimeScale = 1;
        ShowLoadingScreen();
        StartSequence(MainMenu(), nameof(MainMenu));
    }

    /// <summary>The failure and pause panels' menu button: returns to the menu, progress untouched.</summary>
    public void GameplayToMainMenu()
    {
        Platform.Ads.ShowBanner();
        Analytics.LogEvent(this, "Gameplay", "MoveToMainMenuFromGameplay", 1);
        NoteNetwork();
        Time.GameTimeScale = 1;
        ShowLoadingScreen();
        StartSequence(MainMenu(), nameof(MainMenu));
    }

    /// <summary>Loads the menu 2 game seconds on, with an interstitial first when the network was there.</summary>
    public TimedSequence MainMenu()
    {
        var withAd = isInternetAvailable;
        yield return Wait.Seconds(2);
        if (withAd)
        {
            Platform.Ads.ShowInterstitial();
            yield return Wait.Seconds(2);
        }
        Runtime.LoadScene("MainMenu");
    }

    // ---- pause, resume, time ----

    public void PauseButtonHit()
    {
        Analytics.LogEvent(this, "Gameplay", "Paused", 1);
        GamePlaySound!.Mute = true;
    }

    public void ResumeButtonHit() => CheckAllSoundsWorking();

    public void AnalyticsOnResumeButton() => Analytics.LogEvent(this, "Gameplay", "Resume", 1);

    /// <summary>True freezes the game, false lets it run.</summary>
    public void TimeScale(bool timeScale) => Time.GameTimeScale = timeScale ? 0 : 1;

    public void SettingTimeScale(float timescale) => Time.GameTimeScale = timescale;

    // ---- helpers ----

    private void TakeControlFromVehicle()
    {
        // Without the vehicle's tagged part, or with one outside any vehicle, the panel must still come up.
        var part = Scene.FindWithTag("Distance");
        if (part is null)
        {
            Log.Write("No object tagged Distance: the vehicle keeps its controls");
            return;
        }
        var controller = part.GetInParents<VehicleController>();
        if (controller is null)
        {
            Log.Write("The object tagged Distance is on no vehicle: the vehicle keeps its controls");
            return;
        }
        controller.ControlEnabled = false;
    }

    private void PlayOverPausedListener(Engine.Audio.SoundSource jingle)
    {
        jingle.IgnoreListenerPause = true;
        jingle.IgnoreListenerVolume = true;
        jingle.Play();
    }

    private void VibrateIfOn()
    {
        if (Store.GetInt(StoredKeys.Vibrate) == 0)
            Platform.Vibration.Vibrate(OutcomeVibrationMs);
    }

    private void ShowLoadingScreen()
    {
        LoadingScreenPanel!.Activate();
        PausePanel!.Deactivate();
        LevelComplete!.Deactivate();
        Continue!.Deactivate();
    }

    private void NoteNetwork()
    {
        isInternetAvailable = Platform.Network.Reachability != Reachability.NotReachable;
        LoadingImage!.SetActive(!isInternetAvailable);
        LoadingAdImage!.SetActive(isInternetAvailable);
    }

    // The next load plays the level after this one; the menu's unlock count rises past it where the rule says.
    private void StoreNextLevel(bool raiseWhenEqual)
    {
        Store.SetInt(StoredKeys.SaveLevelValue, Instance.For(this)!.currentLevelIndex + 1);
        var unlocked = Store.GetInt(StoredKeys.UnlockLevelValue);
        var next = Store.GetInt(StoredKeys.SaveLevelValue);
        if (unlocked < next || (raiseWhenEqual && unlocked == next))
            Store.SetInt(StoredKeys.UnlockLevelValue, next + 1);
    }

    private void ReloadLevelScene() => Runtime.LoadScene(Scene.BuildIndex);
}
