using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Level;
using Countdown = Corvalane.Game.Driving.Timer;


namespace Corvalane.Content.Tests.Gameplay;

/// <summary>
/// The real gameplay scene on a headless host with recording platform services, with the game's whole build
/// (the menu at position 0, the level scene at 1) so menu returns and reloads really happen.
/// </summary>
public sealed class LevelRig
{
    public LevelRig()
    {
        Host = new HeadlessHost(new Runtime(new SettingsStore(), PlatformServices.Recording()));
        GameScenes.RegisterAll(Runtime);
    }

    /// <summary>Level (0-based) and vehicle stored as the menu stores them; the tutorial already seen unless told.</summary>
    public static LevelRig Start(int level = 0, int vehicle = 0, bool tutorialSeen = true, Action<LevelRig>? before = null)
    {
        var rig = new LevelRig();
        rig.Store.SetInt(StoredKeys.SaveLevelValue, level);
        rig.Store.SetInt(StoredKeys.SaveBikeValue, vehicle);
        rig.Store.SetInt(StoredKeys.TutorialTap, tutorialSeen ? 1 : 0);
        before?.Invoke(rig);
        rig.Host.Load(GameplayScene.Name);
        return rig;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SettingsStore Store => Runtime.Store;
    public RecordingAds Ads => (RecordingAds)Runtime.Platform.Ads;
    public FakeNetwork Network => (FakeNetwork)Runtime.Platform.Network;
    public GamePlay Game => GamePlay.Instance.Of(Runtime)!;
    public Countdown Countdown => Countdown.Instance.Of(Runtime)!;
    public float TimeScale => Runtime.Clock.GameTimeScale;

    public static readonly IReadOnlyList<LevelSpec> Levels = LevelTable.Load();

    public Button Button(SceneObject? o) => o!.Get<Button>() ?? throw new InvalidOperationException($"{o} is no button");

    /// <summary>The button named so under an object (depth first), active or not.</summary>
    public Button Button(SceneObject? parent, string name) => Button(parent!.FindDescendant(name));

    /// <summary>Presses a key for one frame, as the player would.</summary>
    public void Press(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Host.Frame();
        Runtime.Input.SetKey(key, false);
        Host.Frame();
    }

    public void WaitGame(double seconds) => Assert.True(Host.WaitGame(seconds), $"{seconds} game seconds did not pass");

    public void WaitReal(double seconds) => Assert.True(Host.WaitReal(seconds), $"{seconds} real seconds did not pass");

    public void Until(Func<bool> condition, string what, int seconds = 30) => Assert.True(Host.Until(condition, seconds * 60), what);

    /// <summary>Past the objective pop-up and the count-down: the player drives.</summary>
    public void StartDriving()
    {
        Assert.True(Button(Game.ObjectivePopUp, "Start").Click());
        WaitGame(0.2);
    }
}
