/*
 * Builds a level's user interface from code and wires it to the GamePlay controller: each builder
 * creates one screen, stores its objects in the controller's fields and attaches the click
 * handlers. GameplayScreens.Build runs them in drawing order and returns the driving controls that
 * the vehicles need; BuildFade is a separate call so that the fade can come after everything else.
 * Handlers that show or hide a panel look it up in the controller when pressed, because the panel
 * may be built after the button. LoadingPicture draws its scenery from plain shapes and can be
 * used outside this class, while CountdownColour runs during play and recolours the time label.
 */
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Level;
using Corvalane.Packages.Vehicles;
using static Corvalane.Content.Gameplay.ScreenKit;
using Countdown = Corvalane.Game.Driving.Timer;

namespace Corvalane.Content.Gameplay;

/// <summary>What the rest of the scene needs from the screens.</summary>
public sealed record LevelScreens(DrivingControls Driving);

/// <summary>
/// Every screen of a level on the 1280×720 canvas, in drawing order: the HUD and driving controls, the
/// count-down, the objective pop-up and first-run tutorial, the pause, completion and failure panels with
/// the continue offer, the notices, the loading screen, and the fade over everything. Each button is bound to
/// the level controller here and answers to a key as well: Enter takes a panel's main choice, R restarts,
/// Escape goes to the menu.
/// </summary>
public static class GameplayScreens
{
    /// <summary>
    /// Top-level panels are centred by starting at half the canvas minus half their own width: the
    /// 220-wide timer starts at 640 - 110 = 530. Change a panel's width and its offset must change
    /// too.
    /// </summary>
    private const float W = UiSystem.CanvasWidth;
    private const float H = UiSystem.CanvasHeight;

    /// <summary>
    /// The order of these calls is the drawing order, so moving one changes which screen covers
    /// which. The HUD comes first and lies under the rest.
    /// </summary>
    public static LevelScreens Build(Scene s, GamePlay game, Countdown countdown)
    {
        var canvas = s.Create("Canvas");
        var driving = BuildHud(s, canvas, game, countdown);
        BuildCountDown(s, canvas, game);
        BuildObjective(s, canvas, game);
        BuildTutorial(s, canvas, game);
        TutorialPrompts.Build(s, canvas);
        BuildPause(s, canvas, game);
        BuildComplete(s, canvas, game);
        BuildFailed(s, canvas, game);
        BuildNotices(s, canvas, game);
        BuildLoading(s, canvas, game);
        // An empty, inactive object that only fills the controller's CanvasCamera field.
        game.CanvasCamera = s.Create("Panel Camera", active: false);
        return new LevelScreens(driving);
    }

    /// <summary>The fade overlay: created last, so it covers every other screen.</summary>
    public static void BuildFade(Scene s, GamePlay game)
    {
        var fade = s.Create<FadeOverlay>("Fade");
        // Stretched over the full canvas, so no edge of the level shows around it.
        Place(fade, 0, 0, W, H);
        fade.Color = new Rgba(6, 4, 14);
        game.FadeCanvasGroup = fade;
    }

    // ---- in play ----

    private static DrivingControls BuildHud(Scene s, SceneObject canvas, GamePlay game, Countdown countdown)
    {
        // The driving controls sit in a group of their own, apart from the HUD group, so the
        // controller can switch either without the other. Both start switched off.
        var input = Group(s, "Input", canvas, active: false);
        game.Input = input;
        var driving = OnScreenControls.Build(s, input);
        game.VhcCanvas = driving.Object;
        // The controller gets the steering arrows and the wheel as separate objects, so it can
        // show one way of steering and hide the other. The controls builder must have created all
        // three, or these lines throw.
        game.TouchScreenOldCarLeft = driving.SteerLeft!.Object;
        game.TouchScreenOldCarRight = driving.SteerRight!.Object;
        game.SteeringWheelOldcar = driving.Wheel!.Object;

        var hud = Group(s, "UIGamePlay", canvas, active: false);
        game.UIGamePlay = hud;
        var timerUi = Panel(s, "TimerUI", hud, W / 2 - 110, 62, 220, 76);
        timerUi.Radius = 22;
        game.TimerUI = timerUi.Object;
        Picture(s, "Clock", timerUi.Object, 16, 16, 44, 44, Yellow, icon: "clock");
        var time = Text(s, "TimeValue", timerUi.Object, "", 66, 6, 140, 64, 48);
        time.Outline = true;
        // The label starts with no text. The countdown and the CountdownColour component below
        // share it: one is given it as its time display, the other sets only its colour.
        countdown.TimeValue = time;
        var colour = timerUi.Object.Add<CountdownColour>();
        colour.Countdown = countdown;
        colour.Display = time;

        // A press tells the controller, shows the panel and calls TimeScale(true); Resume in
        // BuildPause undoes this with TimeScale(false), so keep the two in step. The panel is
        // reached through a lambda because BuildPause has not run yet and PausePanel is not set at
        // this moment.
        game.PauseButton = IconButton(s, "PauseButton", hud, "pause", W - 88, 66, Key.Pause)
            .OnClick("GamePlay.PauseButtonHit", game.PauseButtonHit)
            .OnClick("PausePanel.Show", () => game.PausePanel!.Activate())
            .OnClick("GamePlay.TimeScale", () => game.TimeScale(true)).Object;
        // The top-right buttons stand 70 apart: pause at 1192, camera at 1122, controls mode at
        // 1052 and reset at 982. A button added to the row should keep that step.
        game.ResetButton = IconButton(s, "ResetButton", hud, "reset", W - 298, 66, Key.Reset).Object;
        LevelHud.Build(s, game, hud);
        // The parking gauge under the countdown, filled by the sensors while the bus stands in the bay.
        var parking = Panel(s, "ParkingFillAmount", hud, W / 2 - 110, 146, 220, 18, active: false);
        parking.Radius = 9;
        // The bar starts with zero width, so the gauge looks empty until it is widened. The inset
        // of 3 on each side leaves 12 of the panel's 18 in height and at most 214 of its 220 in
        // width.
        Picture(s, "Fill", parking.Object, 3, 3, 0, 12, Yellow, PictureShape.RoundRect);
        game.ParkingFillAmount = parking.Object;

        // A child of the HUD group, so hiding the HUD also hides the camera and mode buttons,
        // while hiding this group leaves the timer and pause button in view.
        var controller = Group(s, "Controller", hud);
        game.Controller = controller;
        game.CameraButton = IconButton(s, "CameraButton", controller, "camera", W - 158, 66, Key.ChangeView, active: false)
            .OnClick("GamePlay.CamChangePosition", game.CamChangePosition).Object;
        // Created without an icon because the two pictures below serve as its face. Both start
        // inactive, so the button is blank until one of them is switched on.
        var mode = IconButton(s, "ControlsSwitching", controller, "", W - 228, 66, Key.ChangeControls)
            .OnClick("GamePlay.Switching", game.Switching);
        game.ControlsSwitching = mode.Object;
        // Each face pictures the mode a press would choose.
        game.TouchScreenImage = Picture(s, "TouchScreenImage", mode.Object, 10, 10, 40, 40, OffWhite, icon: "arrows",
            active: false).Object;
        game.SteeringWheelImage = Picture(s, "SteeringWheelImage", mode.Object, 10, 10, 40, 40, OffWhite, icon: "wheel",
            active: false).Object;
        return driving;
    }

    /// <summary>
    /// The four labels lie in the same 500 by 220 rectangle in the middle of the canvas, each
    /// created inactive. They are meant to be shown one at a time; two together would overprint.
    /// </summary>
    private static void BuildCountDown(Scene s, SceneObject canvas, GamePlay game)
    {
        var group = Group(s, "Count Down", canvas);
        Label Count(string name, string text, Rgba colour)
        {
            var l = Text(s, name, group, text, W / 2 - 250, H / 2 - 110, 500, 220, CountSize, colour, active: false);
            l.Outline = true;
            l.Appear = Appear.Fade;
            return l;
        }
        game.ThirdCount = Count("ThirdCount", "3", OffWhite).Object;
        game.SecondCount = Count("SecondCount", "2", OffWhite).Object;
        game.FirstCount = Count("FirstCount", "1", OffWhite).Object;
        game.GO = Count("GO", "GO!", Green).Object;
    }

    // Over play, not in its way: the card dims nothing and holds no input, and goes by itself or at any key.
    private static void BuildObjective(Scene s, SceneObject canvas, GamePlay game)
    {
        var popUp = Group(s, "ObjectivePopUp", canvas, active: false);
        game.ObjectivePopUp = popUp;
        // The card component needs the controller to work on, so it is set as soon as the
        // component is added.
        popUp.Add<ObjectiveCard>().Game = game;
        // A strip under the countdown, above the bus: the goal in three lines and the button that puts it away.
        var box = Panel(s, "Box", popUp, W / 2 - 330, 148, 660, 200);
        Title(s, box.Object, "Objective", 660, y: 4);
        Step(s, box.Object, 0, Cyan, "Follow the arrow through the town.");
        Step(s, box.Object, 1, Yellow, "Stop at the bus stop and let the passengers board.");
        Step(s, box.Object, 2, new Rgba(160, 90, 220), "Drive on to the graveyard before time runs out.");
        // The button starts at x 500 and the step texts end at 62 + 430 = 492, so a wider text
        // column would run under it.
        Button(s, "Start", box.Object, "Drive", 500, 120, 136, 56, Key.Confirm, Green, "play")
            .OnClick("ObjectivePopUp.Hide", () => game.ObjectivePopUp!.Deactivate());
    }

    /// <summary>
    /// Rows are 40 apart from y 70, giving 70, 110 and 150. The third ends at 190 in a box 200
    /// high, so a fourth would need a taller box. The marker's offset of 9 centres its 22 in the
    /// row's 40.
    /// </summary>
    private static void Step(Scene s, SceneObject box, int row, Rgba marker, string text)
    {
        var y = 70 + 40 * row;
        Picture(s, "Marker", box, 28, y + 9, 22, 22, marker, PictureShape.Circle);
        Text(s, "Step", box, text, 62, y, 430, 40, BodySize, align: TextAlign.Left);
    }

    private static void BuildTutorial(Scene s, SceneObject canvas, GamePlay game)
    {
        var tutorial = Backdrop(s, "Tutorial", canvas);
        game.Tutorial = tutorial.Object;
        var box = Panel(s, "Box", tutorial.Object, W / 2 - 320, 120, 640, 480);
        Title(s, box.Object, "How to drive", 640);
        Row(s, box.Object, 0, "arrow-up", "Hold the right pedal (W) to drive, the left one (S) to brake and reverse.");
        Row(s, box.Object, 1, "arrows", "Steer with the arrows (A, D), or switch to the wheel at the top right (M).");
        Row(s, box.Object, 2, "camera", "Change the view: behind the bus or the driver's seat (C).");
        Row(s, box.Object, 3, "pause", "Pause at any time (P); the town waits for you.");
        // Starting takes two handlers: the controller's own response to the tap, and
        // LevelHud.ShowDriving for the same controller.
        Button(s, "TapToStart", box.Object, "Start", 220, 390, 200, 64, Key.Confirm, Green, "play")
            .OnClick("GamePlay.TutorialTap", game.TutorialTap)
            .OnClick("LevelHud.ShowDriving", () => LevelHud.ShowDriving(game));
    }

    /// <summary>
    /// Rows are 66 apart from y 110, so the fourth starts at 308 and ends at 360, clear of the
    /// Start button at 390. The offset of 4 centres the 44-high icon on the 52-high line.
    /// </summary>
    private static void Row(Scene s, SceneObject box, int row, string icon, string text)
    {
        var y = 110 + 66 * row;
        Picture(s, "Icon", box, 44, y + 4, 44, 44, Yellow, icon: icon);
        Text(s, "Line", box, text, 108, y, 500, 52, BodySize, align: TextAlign.Left);
    }

    private static void BuildPause(Scene s, SceneObject canvas, GamePlay game)
    {
        var pause = Backdrop(s, "PausePanel", canvas);
        game.PausePanel = pause.Object;
        var box = Panel(s, "Box", pause.Object, W / 2 - 210, 170, 420, 380);
        Title(s, box.Object, "Paused", 420);
        // The counterpart of the HUD's pause button: it tells the controller, hides the panel and
        // calls TimeScale(false). Without that last call, the TimeScale(true) made on pausing
        // would not be undone here.
        Button(s, "Resume", box.Object, "Resume", 70, 120, 280, 64, Key.Confirm, Green, "play")
            .OnClick("GamePlay.ResumeButtonHit", game.ResumeButtonHit)
            .OnClick("GamePlay.AnalyticsOnResumeButton", game.AnalyticsOnResumeButton)
            .OnClick("PausePanel.Hide", () => game.PausePanel!.Deactivate())
            .OnClick("GamePlay.TimeScale", () => game.TimeScale(false));
        Button(s, "Restart", box.Object, "Restart", 70, 200, 280, 64, Key.Reset, icon: "reset")
            .OnClick("GamePlay.RestartForPausedAndLevelFailed", game.RestartForPausedAndLevelFailed);
        // Position and width are passed because this box is 420 wide: 70 + 280 + 70. The defaults
        // of Menu suit the 540-wide boxes of the other panels.
        Menu(s, box.Object, "MainMenu", 280, Key.Back, x: 70, width: 280)
            .OnClick("GamePlay.GameplayToMainMenu", game.GameplayToMainMenu);
    }

    private static void BuildComplete(Scene s, SceneObject canvas, GamePlay game)
    {
        var complete = Backdrop(s, "LevelComplete", canvas);
        game.LevelComplete = complete.Object;
        var box = Panel(s, "Box", complete.Object, W / 2 - 270, 110, 540, 500);
        Title(s, box.Object, "Level Complete", 540);
        Picture(s, "Coin", box.Object, 156, 118, 52, 52, Yellow, PictureShape.Circle);
        // A smaller, darker disc in the middle of the coin: the offset of 12 on both axes is half
        // of 52 - 28. It must be created after the coin to lie on top of it.
        Picture(s, "Coin Rim", box.Object, 168, 130, 28, 28, new Rgba(214, 150, 20), PictureShape.Circle);
        // The amount is fixed text, not read from the controller, so a change to the reward must
        // be repeated here.
        Text(s, "Reward", box.Object, "+100 coins", 222, 116, 240, 56, 32, Yellow, TextAlign.Left);
        Text(s, "Passengers", box.Object, "The passengers reached the graveyard safely.", 20, 184, 500, 40);

        // Next, Restart and MainMenu form the usual set of buttons. The last-level pair below
        // starts inactive, overlaps this set on the box and uses the same restart and back keys,
        // so the controller holds every button in a field and can swap one set for the other.
        game.nextButtonGO = Button(s, "Next", box.Object, "Next Level", 120, 250, 300, 64, Key.Confirm, Green, "next")
            .OnClick("GamePlay.NextButtonMain", game.NextButtonMain).Object;
        game.RestartSimple = Button(s, "Restart", box.Object, "Restart", 120, 330, 300, 64, Key.Reset, icon: "reset")
            .OnClick("GamePlay.Restart", game.Restart).Object;
        game.MainMenuSimple = Menu(s, box.Object, "MainMenu", 410, Key.Back)
            .OnClick("GamePlay.MainMenuButtonHit", game.MainMenuButtonHit).Object;
        // The last level offers no next level: play again, or go back to the menu.
        game.RestartLastlevel = Button(s, "RestartLastLevel", box.Object, "Play Again", 120, 290, 300, 64, Key.Reset, Green,
            "reset", active: false).OnClick("GamePlay.Restart", game.Restart).Object;
        game.LastLevelMainMenu = Menu(s, box.Object, "LastLevelMainMenu", 370, Key.Back, active: false)
            .OnClick("GamePlay.MainMenuButtonHit", game.MainMenuButtonHit).Object;
    }

    private static void BuildFailed(Scene s, SceneObject canvas, GamePlay game)
    {
        var failed = Backdrop(s, "GameOver", canvas);
        game.GameOver = failed.Object;
        var box = Panel(s, "Box", failed.Object, W / 2 - 270, 90, 540, 560);
        // The two headlines occupy the same place at the top of the box, and only the time-over
        // one starts active. Whoever shows the panel for the other cause must switch both, or the
        // texts overlap.
        game.TimeOverImage = Headline(s, box.Object, "TimeOverImage", "Time Over", "clock", "The countdown ran out.", true);
        game.GameOverImage = Headline(s, box.Object, "GameOverImage", "Game Over", "bus", "The zombies got the bus.", false);

        // The offer is a panel of its own so that it can be hidden as a whole. It spans y 190 to
        // 360, between the 180-high headline and the Restart button at 390, and nothing moves up
        // when it is hidden.
        var offer = Panel(s, "Continue", box.Object, 40, 190, 460, 170);
        offer.Fill = new Rgba(30, 34, 48, 230);
        game.Continue = offer.Object;
        // The 150 seconds are written out here and not taken from the controller, so the text must
        // be kept equal to the time a reward gives.
        Text(s, "Offer", offer.Object, "Continue with 150 seconds on the clock?", 10, 14, 440, 40);
        game.rewardButton = Button(s, "RewardButton", offer.Object, "Watch Video", 80, 78, 300, 64, Key.Confirm, Green, "video")
            .OnClick("GamePlay.RewardButtonClick", game.RewardButtonClick)
            .OnClick("GamePlay.Reward", game.Reward).Object;

        Button(s, "Restart", box.Object, "Restart", 120, 390, 300, 64, Key.Reset, icon: "reset")
            .OnClick("GamePlay.RestartForPausedAndLevelFailed", game.RestartForPausedAndLevelFailed);
        Menu(s, box.Object, "MainMenu", 470, Key.Back).OnClick("GamePlay.GameplayToMainMenu", game.GameplayToMainMenu);
    }

    /// <summary>
    /// Groups icon, title and line under one object, which is returned so the controller can switch
    /// the whole headline at once.
    /// </summary>
    private static SceneObject Headline(Scene s, SceneObject box, string name, string title, string icon, string line, bool active)
    {
        var group = s.Create<Panel>(name, box, active);
        Place(group, 0, 0, 540, 180);
        // With fill and edge fully transparent the panel only groups its children, and the box
        // behind shows through.
        group.Fill = new Rgba(0, 0, 0, 0);
        group.Edge = new Rgba(0, 0, 0, 0);
        group.EdgeWidth = 0;
        Picture(s, "Icon", group.Object, 60, 34, 56, 56, Red, icon: icon);
        Text(s, "Title", group.Object, title, 130, 28, 340, 68, TitleSize, Red, TextAlign.Left);
        Text(s, "Line", group.Object, line, 20, 112, 500, 40);
        return group.Object;
    }

    /// <summary>
    /// Gives the menu buttons one look but binds no action. The caller adds it, because the pause
    /// and failure panels leave through GameplayToMainMenu and the completion panel through
    /// MainMenuButtonHit.
    /// </summary>
    private static Button Menu(Scene s, SceneObject box, string name, float y, Key key, bool active = true, float x = 120,
        float width = 300)
    {
        var b = Button(s, name, box, "Main Menu", x, y, width, 64, key, Slate, "home", active);
        b.TextColor = OffWhite;
        return b;
    }

    private static void BuildNotices(Scene s, SceneObject canvas, GamePlay game)
    {
        // A narrow strip at the bottom, from y 656 to 712 on the 720-high canvas, with no backdrop
        // and no button. The controller has to hide it again.
        var offline = Panel(s, "NoInternetConnection", canvas, W / 2 - 230, 656, 460, 56, active: false);
        offline.Appear = Appear.Fade;
        Picture(s, "Icon", offline.Object, 20, 10, 36, 36, Red, icon: "no-network");
        Text(s, "Line", offline.Object, "No internet connection", 64, 4, 380, 48, 24);
        game.NoInternetConnection = offline.Object;

        // Unlike the strip above, this notice has a backdrop and is closed by its own OK button.
        var noVideo = Backdrop(s, "NoAdAvailable", canvas);
        game.NoAdAvailable = noVideo.Object;
        var box = Panel(s, "Box", noVideo.Object, W / 2 - 230, 240, 460, 240);
        Text(s, "Title", box.Object, "No Video", 0, 20, 460, 56, 44, Yellow);
        Text(s, "Line", box.Object, "No video is available right now.", 20, 84, 420, 40);
        Button(s, "Dismiss", box.Object, "OK", 140, 150, 180, 60, Key.Confirm)
            .OnClick("NoAdAvailable.Hide", () => game.NoAdAvailable!.Deactivate());
    }

    private static void BuildLoading(Scene s, SceneObject canvas, GamePlay game)
    {
        // Covers the whole canvas and is modal. Opaque fill, no edge and square corners keep the
        // level from showing at the borders.
        var loading = Panel(s, "LoadingScreenPanel", canvas, 0, 0, W, H, active: false, modal: true);
        loading.Fill = new Rgba(8, 6, 20);
        loading.Edge = new Rgba(0, 0, 0, 0);
        loading.EdgeWidth = 0;
        loading.Radius = 0;
        loading.Appear = Appear.Fade;
        game.LoadingScreenPanel = loading.Object;
        // Both pictures fill the same area and start inactive, so showing the panel alone gives
        // only the dark fill and the text. One of them has to be switched on as well.
        game.LoadingImage = LoadingPicture(s, loading.Object, "LoadingImage", withAdvert: false);
        game.LoadingAdImage = LoadingPicture(s, loading.Object, "LoadingAdImage", withAdvert: true);
        // Created after the pictures, so it is drawn over whichever one is shown.
        Text(s, "Loading", loading.Object, "Loading...", W / 2 - 200, H - 96, 400, 48, 32, OffWhite);
    }

    // Night sky over the town's roofs, the moon, and the bus on the road; the advert picture frames it
    // with the sponsor's strip. The menu lowers the bus to make room for its panel.
    internal static SceneObject LoadingPicture(Scene s, SceneObject parent, string name, bool withAdvert, float busDrop = 0)
    {
        // A transparent, canvas-sized parent, so the many shapes can be switched through one
        // object. It is returned inactive, and the caller must activate it. What is created later
        // lies on top, so the order below runs from back to front.
        var root = s.Create<Picture>(name, parent, active: false);
        Place(root, 0, 0, W, H);
        root.Color = new Rgba(0, 0, 0, 0);
        const int Bands = 32;
        for (var i = 0; i < Bands; i++)
        {
            // Runs from 0 at the top band to exactly 1 at the bottom one, because it divides by
            // one less than the number of bands. Each band is 16 high but only 15 below the last,
            // and that overlap of 1 leaves no gap between them.
            var t = i / (float)(Bands - 1);
            Picture(s, "Sky", root.Object, 0, i * 15, W, 16, Mix(new Rgba(16, 12, 44), new Rgba(96, 64, 118), t));
        }
        Picture(s, "Moon", root.Object, 960, 70, 110, 110, new Rgba(236, 232, 210), PictureShape.Circle);
        // A disc in a dark sky colour, set to the right of the moon and slightly higher, covers
        // most of it and leaves a crescent on the left.
        Picture(s, "Moon Shade", root.Object, 990, 62, 100, 100, new Rgba(20, 16, 48), PictureShape.Circle);
        float[] roofs = [150, 110, 180, 130, 90, 160, 120, 170, 100, 140];
        // A house's height is measured up from the road at y 480: a roof of 150 puts the top at
        // 330 and the window at 350. Houses are 124 wide at steps of 130, leaving gaps of 6. The
        // extra 4 in height reaches below the road's edge, where the road, drawn later, covers it.
        for (var i = 0; i < roofs.Length; i++)
        {
            Picture(s, "House", root.Object, i * 130, 480 - roofs[i], 124, roofs[i] + 4, new Rgba(30, 26, 44));
            Picture(s, "Window", root.Object, i * 130 + 30, 500 - roofs[i], 22, 26, new Rgba(255, 200, 110));
        }
        Picture(s, "Road", root.Object, 0, 480, W, 240, new Rgba(34, 34, 40));
        Picture(s, "Line", root.Object, 0, 590, W, 8, new Rgba(220, 214, 190));
        // The drop is added to the body, windows and wheels alike, so the bus moves as one. A new
        // part of the bus needs it too.
        Picture(s, "Bus", root.Object, 420, 430 + busDrop, 440, 130, ScreenKit.Yellow, PictureShape.RoundRect);
        for (var i = 0; i < 5; i++)
            Picture(s, "Bus Window", root.Object, 446 + i * 80, 448 + busDrop, 64, 44, new Rgba(40, 56, 80), PictureShape.RoundRect);
        // The wheels end at y 594 and the body at 560, so they stand out 34 below it. They come
        // after the body in order to cover its lower edge.
        Picture(s, "Wheel", root.Object, 480, 530 + busDrop, 64, 64, new Rgba(16, 16, 18), PictureShape.Circle);
        Picture(s, "Wheel", root.Object, 736, 530 + busDrop, 64, 64, new Rgba(16, 16, 18), PictureShape.Circle);
        Text(s, "Name", root.Object, "CORVALANE", W / 2 - 300, 200, 600, 80, 72, ScreenKit.Yellow).Outline = true;
        if (withAdvert)
        {
            Picture(s, "Advert Strip", root.Object, W / 2 - 240, 300, 480, 44, new Rgba(255, 255, 255, 40), PictureShape.RoundRect);
            Text(s, "Advert", root.Object, "An advert follows", W / 2 - 240, 300, 480, 44, 22);
        }
        return root.Object;
    }

    /// <summary>
    /// Blends each channel in a straight line and drops the fraction: red from 16 to 96 at t 0.5
    /// gives 56. Keep t between 0 and 1, or a channel can leave the range of a byte. The alpha of
    /// the two colours is not used.
    /// </summary>
    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
}

/// <summary>Turns the countdown display red-orange in the last ten seconds.</summary>
public sealed class CountdownColour : Component
{
    private static readonly Rgba Normal = new(240, 238, 230);
    private static readonly Rgba Hurry = new(255, 96, 40);

    /// <summary>
    /// Both references are set by BuildHud after the component is added; until then the frame step
    /// does nothing.
    /// </summary>
    public Countdown? Countdown;
    public Label? Display;

    protected override void OnLateFrame()
    {
        if (Countdown is null || Display is null)
            return;
        // Chosen afresh on each call, not switched once, so the normal colour returns by itself
        // when time is added. Exactly 10 seconds already counts as the hurry.
        Display.Color = Countdown.currentTimeLeft <= 10 ? Hurry : Normal;
    }
}
