using Corvalane.Engine;
using Corvalane.Engine.Ui;

namespace Corvalane.Content.Menu;

/// <summary>Screens of the main menu that `corvalane --menu-show` stages through the menu's own controls.</summary>
public enum MenuScreen
{
    None,
    Page2,
    Page3,
    Settings,
    Vehicles,
    Locked,
    Exit,
    Interstitial,
    Video,
    Rating,
}

/// <summary>The menu screen asked for on the command line; the menu scene reads it when it is built.</summary>
public sealed class MenuShowRequest
{
    public MenuScreen Screen { get; set; }

    public static MenuScreen? Parse(string word) => word switch
    {
        "page2" => MenuScreen.Page2,
        "page3" => MenuScreen.Page3,
        "settings" => MenuScreen.Settings,
        "vehicles" => MenuScreen.Vehicles,
        "locked" => MenuScreen.Locked,
        "exit" => MenuScreen.Exit,
        "interstitial" => MenuScreen.Interstitial,
        "video" => MenuScreen.Video,
        "rating" => MenuScreen.Rating,
        _ => null,
    };
}

/// <summary>
/// Stages a menu screen for a quick look or a screenshot, a moment after the lobby opens, by pressing the controls
/// a player would press (the rating dialog is asked of the rating service directly).
/// </summary>
public sealed class MenuStager : Component
{
    public MenuScreen Screen;
    private bool done;

    protected override void OnFrame()
    {
        if (done || Time.RealTime < 1.5)
            return;
        done = true;
        switch (Screen)
        {
            case MenuScreen.Page2: Press("NextPage"); break;
            case MenuScreen.Page3: Press("NextPage"); Press("NextPage"); break;
            case MenuScreen.Settings: Press("Settings"); break;
            case MenuScreen.Vehicles: Press("Vehicles"); break;
            case MenuScreen.Locked: Press("Vehicles"); Press("NextMaterial"); break;
            case MenuScreen.Exit: Press("Exit"); break;
            case MenuScreen.Interstitial: Press("SelectButton"); break;
            case MenuScreen.Video:
                Press("Vehicles");
                for (var i = 0; i < 5; i++)
                    Press("NextMaterial");
                StartSequence(WatchSoon(), nameof(WatchSoon));
                break;
            case MenuScreen.Rating:
                for (var i = 0; i < 3; i++)
                    Platform.Rating.CountEvent();
                Platform.Rating.ShowIfDue();
                break;
        }
    }

    // The video control shows from the panel's next frame.
    private TimedSequence WatchSoon()
    {
        yield return Wait.NextFrame;
        Press("WatchAd");
    }

    private void Press(string name)
    {
        if (Scene.Find(name)?.Get<Button>() is not { } button || !button.Click())
            Log.Write($"Menu stager: '{name}' could not be pressed");
    }
}
