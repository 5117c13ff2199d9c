using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Cutscenes;
using Corvalane.Packages.Vehicles;
using Countdown = Corvalane.Game.Driving.Timer;

namespace Corvalane.Game.Level;

// Continuing a failed level by watching a rewarded video: the bus comes back with 150 seconds on the clock.
public sealed partial class GamePlay
{
    /// <summary>Seconds on the countdown when play continues after a failure.</summary>
    public const float ContinueSeconds = 150;

    /// <summary>Locks the reward button for 2 real seconds against repeated taps.</summary>
    public void RewardButtonClick()
    {
        rewardButton!.Get<Button>()!.Interactable = false;
        StartSequence(RewardButtonClick_Co(), nameof(RewardButtonClick_Co));
    }

    public TimedSequence RewardButtonClick_Co()
    {
        yield return Wait.RealSeconds(2);
        rewardButton!.Get<Button>()!.Interactable = true;
    }

    /// <summary>Asks for the rewarded video, or shows the no-network notice for a game second.</summary>
    public void Reward()
    {
        if (Platform.Network.Reachability != Reachability.NotReachable)
        {
            Platform.Ads.ShowRewarded(Access, FailedReward);
            return;
        }
        NoInternetConnection!.Activate();
        StartSequence(NoInternetConnection_CO(), nameof(NoInternetConnection_CO));
    }

    public TimedSequence NoInternetConnection_CO()
    {
        yield return Wait.Seconds(1);
        NoInternetConnection!.Deactivate();
    }

    /// <summary>The video's reward was earned.</summary>
    public void Access()
    {
        // The advert service may answer after the player has left the level; the answer is then for nobody.
        if (IsAlive)
            StartSequence(RewardAdDelay(), nameof(RewardAdDelay));
    }

    /// <summary>Clears the failure and its attack scene and gives the bus back with a fresh countdown.</summary>
    public TimedSequence RewardAdDelay()
    {
        yield return Wait.EndOfFrame;
        Analytics.LogEvent(this, "Gameplay", "RewardGiven On LevelFailed", 1);
        TimerSound!.Stop();
        GameOver!.Deactivate();
        Timer!.Activate();
        CutSceneZombieBitting!.Deactivate();
        // The zombie bus scene goes too, with any grille attack still under way, so the resumed level is not
        // attacked again and the next time-out plays the scene afresh.
        ZombieJaliDetection.CallOff(BusCutScene);
        Time.GameTimeScale = 1;
        ControlsActive(true);
        var countdown = Countdown.Instance.For(this)!;
        countdown.currentTimeLeft = ContinueSeconds;
        LayingBusDriver!.Deactivate();
        allCar[currentCarIndex].Get<VehicleController>()!.ControlEnabled = true;
        countdown.LevelFailedCheck = false;
        CheckAllSoundsWorking();
    }

    /// <summary>No video could be shown: the notice comes up and time runs again behind the failure panel.</summary>
    public void FailedReward()
    {
        if (!IsAlive)
            return;
        Analytics.LogEvent(this, "Gameplay", "RewardFailed", 1);
        Log.Write("FailedReward inside");
        Time.GameTimeScale = 1;
        Input!.Deactivate();
        NoAdAvailable!.Activate();
    }
}
