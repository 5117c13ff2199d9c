using System.Globalization;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Game.Driving;

/// <summary>
/// The level's countdown in game seconds, shown as a whole number. With ten seconds left the tick sound starts;
/// at zero the level fails at once, or, when the bus has made its stop, after the zombie bus scene has played
/// for ten game seconds. A continue after the failure puts 150 seconds back through <see cref="Instance"/>.
/// </summary>
public sealed class Timer : Component
{
    private const float LastSeconds = 10f;

    public float currentTimeLeft;
    public float StartTime = 10;
    public bool isOneTime = true;
    [Wired] public Label? TimeValue;
    public bool LevelFailedCheck;
    public SceneObject? HiddenColliderForTraffic;

    // The display changes once a second: its texts are made once, and a new one is looked up only when the
    // second changes. The label is still written every frame, so nothing else can leave a stale time on it.
    private static readonly string[] SecondTexts = MakeSecondTexts(1000);
    private int shownSeconds = int.MinValue;
    private string shownText = "";

    /// <summary>The countdown of the loaded level; empty once its scene is unloaded.</summary>
    public static readonly Live<Timer> Instance = new();

    protected override void OnBegin()
    {
        Instance.Claim(this);
        StartTime = currentTimeLeft;
    }

    protected override void OnFrame()
    {
        currentTimeLeft -= Time.DeltaTime;
        ShowTimeLeft();
        if (currentTimeLeft > LastSeconds)
            return;
        var game = GamePlay.Instance.For(this)!;
        game.TimerStopCheck = true;
        if (isOneTime)
        {
            isOneTime = false;
            StartSequence(Timer_Co(), nameof(Timer_Co));
        }
        if (currentTimeLeft > 0)
            return;
        currentTimeLeft = 0;
        if (LevelFailedCheck)
            return;
        if (!game.BusCollideWithCutScene)
        {
            GameOver();
            return;
        }
        ExpireAfterStop(game);
    }

    /// <summary>Fails the level, once per expiry.</summary>
    public void GameOver()
    {
        if (LevelFailedCheck)
            return;
        GamePlay.Instance.For(this)!.LevelFailedAction();
        LevelFailedCheck = true;
    }

    /// <summary>The tick sound, a quarter of a game second into the last ten seconds.</summary>
    public TimedSequence Timer_Co()
    {
        yield return Wait.Seconds(0.25);
        if (Store.GetInt(StoredKeys.Sound) == 0)
            GamePlay.Instance.For(this)!.TimerSound_Func();
    }

    /// <summary>The failure after the zombie bus scene has played for ten game seconds.</summary>
    public TimedSequence TimeDelayLevelFailed()
    {
        Log.Write("Time Delay Level Failed Called");
        yield return Wait.Seconds(10);
        GamePlay.Instance.For(this)!.LevelFailedAction();
    }

    // Time ran out after the stop: the zombies take the bus before the level fails. Hiding the controls also
    // switches this countdown's object off, so it is switched on again before the delayed failure starts.
    private void ExpireAfterStop(GamePlay game)
    {
        game.TimerSound!.Stop();
        game.WayPointSound!.Enabled = false;
        game.ControlsActive(false);
        game.Timer!.Activate();
        game.BusCutScene!.Activate();
        if (Store.GetInt(StoredKeys.SaveLevelValue) == 0)
            game.LevelFailedZombiesScenario1!.Deactivate();
        LevelFailedCheck = true;
        StartSequence(TimeDelayLevelFailed(), nameof(TimeDelayLevelFailed));
    }

    // The time left as the nearest whole number; the small overshoot of the expiry frame shows as 0.
    private void ShowTimeLeft()
    {
        var seconds = (int)MathF.Round(currentTimeLeft, MidpointRounding.AwayFromZero);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            shownText = seconds >= 0 && seconds < SecondTexts.Length
                ? SecondTexts[seconds]
                : seconds.ToString(CultureInfo.InvariantCulture);
        }
        TimeValue!.Text = shownText;
    }

    private static string[] MakeSecondTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
