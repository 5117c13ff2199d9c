using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using static Corvalane.Content.Gameplay.ScreenKit;

namespace Corvalane.Content.Menu;

/// <summary>
/// The scene a level goes back to, "MainMenu", until the full menu (level map, garage, settings) is built: the
/// title over the town at dusk, the stored level, and two buttons. Play replays the stored level with the
/// stored vehicle, so it writes nothing to the store; Quit leaves the game.
/// </summary>
public static class MenuStandInScene
{
    public const string Name = "MainMenu";

    private const float W = UiSystem.CanvasWidth;
    private const float H = UiSystem.CanvasHeight;

    public static void Build(Scene s)
    {
        var canvas = s.Create("Canvas");
        var backdrop = GameplayScreens.LoadingPicture(s, canvas, "Backdrop", withAdvert: false, busDrop: 70);
        backdrop.Activate();

        var box = Panel(s, "Lobby", canvas, W / 2 - 230, 300, 460, 170);
        var menu = s.Create<MenuStandIn>("Menu");
        menu.LevelText = Text(s, "Level", box.Object, "", 0, 18, 460, 44, 32, Yellow);
        Button(s, "Play", box.Object, "Play", 40, 80, 180, 64, Key.Confirm, Green, "play")
            .OnClick("MenuStandIn.Play", menu.Play);
        var quit = Button(s, "Quit", box.Object, "Quit", 240, 80, 180, 64, Key.Back, Slate, "close");
        quit.TextColor = OffWhite;
        quit.OnClick("MenuStandIn.Quit", menu.Quit);

        var loading = Panel(s, "Loading", canvas, 0, 0, W, H, active: false, modal: true);
        loading.Fill = new Rgba(8, 6, 20, 200);
        loading.Edge = new Rgba(0, 0, 0, 0);
        loading.EdgeWidth = 0;
        loading.Radius = 0;
        loading.Appear = Appear.Fade;
        Text(s, "Loading", loading.Object, "Loading...", W / 2 - 200, H - 96, 400, 48, 32);
        menu.LoadingPanel = loading.Object;
    }
}

/// <summary>The stand-in menu's controller: shows the level Play will start, and plays or quits.</summary>
public sealed class MenuStandIn : Component
{
    public Label? LevelText;
    public SceneObject? LoadingPanel;

    protected override void OnCreate()
    {
        // A level left frozen (paused, failed) comes back here; the menu runs in normal time.
        Time.GameTimeScale = 1;
        // The level scene plays a stored level outside its range as the nearest one it holds.
        var stored = Store.GetInt(StoredKeys.SaveLevelValue);
        LevelText!.Text = $"Level {Math.Clamp(stored, 0, LevelTable.LevelCount - 1) + 1}";
    }

    /// <summary>Starts the stored level with the stored vehicle, as the menu's play does for a replay.</summary>
    public void Play()
    {
        if (LoadingPanel!.ActiveSelf)
            return;
        LoadingPanel.Activate();
        StartSequence(LoadLevel(), nameof(LoadLevel));
    }

    public void Quit() => Runtime.RequestQuit();

    // The loading screen fades in before the level's town is built.
    private TimedSequence LoadLevel()
    {
        yield return Wait.RealSeconds(0.2);
        Platform.Ads.HideBanner();
        Runtime.LoadScene(GameplayScene.Name);
    }
}
