/*
 * Builds the main menu scene and holds three pieces that the classic menu also uses: the coin
 * counter, the link button and the page caption. Build creates the stage and the MainMenuGame
 * controller first, then passes that controller to a helper for each part of the screen, which
 * stores its objects in the controller's fields and binds clicks to its methods. The lobby has two
 * levels: an outer panel, and an inner group that can be hidden alone while the vehicle panel is
 * open. PageCaption is the one piece with work per frame; it watches the page list that the
 * controller switches.
 */
using Corvalane.Content.Audio;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Menu;
using static Corvalane.Content.Gameplay.ScreenKit;

namespace Corvalane.Content.Menu;

/// <summary>
/// Builds the menu scene "MainMenu" over the town at night: the lobby (level map with its pages and play
/// control, settings, rating, links, the vehicle panel), the exit pop-up, the no-network notice, the loading
/// screen and the privacy prompt, in drawing order. Every control is bound here; none takes the back key, which
/// the menu controller reads itself (the exit pop-up). The sounds and the coin display sit on objects that are
/// active from the start.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    /// <summary>
    /// Must be a multiple of PageSize, because the page count comes from a whole-number division.
    /// </summary>
    public const int LevelCount = 15;
    public const int PageSize = 5;

    private const float W = UiSystem.CanvasWidth;
    private const float H = UiSystem.CanvasHeight;

    public static void Build(Scene s) => Build(s, VehicleCatalog.Load(), MenuLinksFile.Load());

    public static void Build(Scene s, VehicleCatalog garage, MenuLinks links)
    {
        // Fills the runtime's shared object field by field, so whoever asks the runtime for the
        // links gets these values.
        var links0 = s.Runtime.Global<MenuLinks>();
        (links0.DeveloperPage, links0.PrivacyPolicy, links0.Site) = (links.DeveloperPage, links.PrivacyPolicy, links.Site);

        var stand = MenuStage.Build(s);
        var menu = s.Create<MainMenuGame>("MainMenu");
        menu.AllCars = MenuStage.Models(s, stand, garage);
        BuildSounds(s, menu);
        var economy = s.Create<EconomySystem>("Coins");

        var canvas = s.Create("Canvas");
        // The outer panel holds the coin counter as well as the inner "Lobby" group with the map
        // and buttons. Hiding only the inner group therefore leaves the coins in view.
        var lobby = Group(s, "LobbyPanel", canvas, active: false);
        menu.LobbyPanel = lobby;
        var main = Group(s, "Lobby", lobby);
        Text(s, "Name", main, "CORVALANE", 40, 70, 600, 72, 64, Yellow, TextAlign.Left).Outline = true;
        Text(s, "Tagline", main, "Drive the last bus out of town.", 44, 140, 600, 30, BodySize, align: TextAlign.Left).Outline = true;
        economy.CoinsText = CoinCounter(s, lobby);
        BuildLevelMap(s, main, menu);
        // Has to come before the lobby buttons, because the Vehicles button binds directly to the
        // panel returned here.
        var garagePanel = MenuGarage.Build(s, lobby, main, menu, garage);
        BuildLobbyButtons(s, main, menu, garagePanel);
        MenuSettings.Build(s, lobby, main, menu);

        BuildExit(s, canvas, menu);
        BuildNoNetwork(s, canvas, menu);
        BuildLoading(s, canvas, menu);
        BuildPrivacy(s, canvas, menu);
        // The request is read once, during the build, so it must be set before the scene loads.
        // With MenuScreen.None no stager is created and the menu starts in the ordinary way.
        if (s.Runtime.Global<MenuShowRequest>().Screen is not MenuScreen.None and var staged)
            s.Create<MenuStager>("Menu Stager").Screen = staged;
    }

    private static void BuildSounds(Scene s, MainMenuGame menu)
    {
        var audio = s.Create("Menu Audio");
        SoundSource Sound(string name, SoundClip clip, float volume, bool loop = false) =>
            GameSounds.Source(s, audio, name, clip, volume, loop);
        menu.LobbySound = Sound("LobbySound", GameSounds.MenuMusic, 0.45f, loop: true);
        menu.TapSound = Sound("TapSound", GameSounds.IndicatorClick, 0.8f);
        menu.NextBack = Sound("NextBack", GameSounds.IndicatorClick, 0.7f);
        menu.BikeSelectSound = Sound("BikeSelectSound", GameSounds.WaypointChime, 0.7f);
        menu.ChangeBikeSound = Sound("ChangeBikeSound", GameSounds.IndicatorClick, 0.7f);
        // This sound shares its clip and volume with NextBack; the lower pitch is what tells a
        // vehicle change from a page turn.
        menu.ChangeBikeSound.Pitch = 0.8f;
    }

    /// <summary>The coin balance at the top right, below the advert strip.</summary>
    internal static Label CoinCounter(Scene s, SceneObject parent)
    {
        // 250 from the right edge with a width of 210 leaves a margin of 40. The radius of 30,
        // half the height, makes the ends round. The returned label goes to
        // EconomySystem.CoinsText, and "0" is only its first text.
        var box = Panel(s, "CoinCounter", parent, W - 250, 76, 210, 60);
        box.Radius = 30;
        Picture(s, "Coin", box.Object, 12, 10, 40, 40, Yellow, icon: "coin");
        return Text(s, "CoinsText", box.Object, "0", 60, 4, 134, 52, 32, Yellow, TextAlign.Right);
    }

    // ---- level map ----

    private static void BuildLevelMap(Scene s, SceneObject lobby, MainMenuGame menu)
    {
        var map = Panel(s, "LevelMap", lobby, 40, 440, 720, 250);
        Text(s, "Title", map.Object, "Choose a level", 24, 12, 400, 40, 28, Yellow, TextAlign.Left);
        // 15 / 5 gives 3 pages. The division drops any remainder: 17 levels would still give 3
        // pages, and the last two would have no button.
        var pages = LevelCount / PageSize;
        for (var p = 0; p < pages; p++)
        {
            // Only the first page shows at start; the controller switches pages.
            var page = Group(s, $"Page{p + 1}", map.Object, active: false);
            menu.allButtonsGameobject.Add(page);
            // Page index 2 with k = 3 gives level 13, shown as "14", at x = 24 + 408 = 432.
            // Filling the list in this order keeps each button's index equal to its level.
            for (var k = 0; k < PageSize; k++)
                menu.allButtons.Add(LevelButton(s, page, menu, p * PageSize + k, 24 + k * 136));
        }
        menu.backButton = PageButton(s, map.Object, "BackPage", "arrow-left", 24, menu, false);
        menu.backButton.Interactable = false;
        menu.nextButton = PageButton(s, map.Object, "NextPage", "arrow-right", 96, menu, true);
        // Hands over the controller's list itself, so the caption sees the pages it switches.
        s.Create<PageCaption>("PageCaption", map.Object).Pages = menu.allButtonsGameobject;
        var caption = Text(s, "PageNumber", map.Object, "", 160, 176, 120, 56, 24);
        // Finds the component again by its object's name, so this string must match the one used
        // at creation; otherwise the lookup yields null and the build fails here.
        map.Object.FindDescendant("PageCaption")!.Get<PageCaption>()!.Caption = caption;
        menu.SelectButton = Button(s, "SelectButton", map.Object, "Play", 486, 174, 210, 60, null, Green, "play")
            .OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("MainMenuGame.SelectButtonForGameplay", menu.SelectButtonForGameplay);
    }

    /// <summary>
    /// Level is a parameter, so each button's click handler keeps its own number.
    /// </summary>
    private static Button LevelButton(Scene s, SceneObject page, MainMenuGame menu, int level, float x)
    {
        var number = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var b = Button(s, $"Level{number}", page, number, x, 60, 116, 104, null, new Rgba(60, 66, 88));
        b.TextColor = OffWhite;
        b.FontSize = 40;
        b.Interactable = level == 0;
        // Child 0: the highlight of the level picked (the first level at start); child 1: the lock mark.
        Picture(s, "Highlight", b.Object, 8, 90, 100, 8, Cyan, PictureShape.RoundRect, active: level == 0);
        Picture(s, "Lock", b.Object, 78, 6, 32, 32, OffWhite, icon: "lock", active: level != 0);
        b.OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("MainMenuGame.OnLevelClick", () => menu.OnLevelClick(level));
        return b;
    }

    /// <summary>
    /// Both page buttons differ only in place, icon and the forward flag, which is false for back
    /// and true for next.
    /// </summary>
    private static Button PageButton(Scene s, SceneObject map, string name, string icon, float x, MainMenuGame menu, bool forward)
    {
        var b = Button(s, name, map, "", x, 174, 60, 60, null, Slate, icon);
        b.TextColor = OffWhite;
        return b.OnClick("MainMenuGame.NextBack_FUnc", menu.NextBack_FUnc)
            .OnClick("MainMenuGame.NextLevelInterface", () => menu.NextLevelInterface(forward));
    }

    // ---- lobby controls ----

    private static void BuildLobbyButtons(Scene s, SceneObject lobby, MainMenuGame menu, SceneObject garagePanel)
    {
        var column = Group(s, "LobbyButtons", lobby);
        // Without a colour a pill is slate with light text; with one, it keeps the kit's own text
        // colour, as Vehicles does on yellow. The tap sound is bound before the pill is returned,
        // so callers add only the action itself. Pills are 60 high and 76 apart, which leaves gaps
        // of 16.
        Button Pill(string name, string text, float y, string icon, Rgba? colour = null)
        {
            var b = Button(s, name, column, text, W - 320, y, 280, 60, null, colour ?? Slate, icon);
            if (colour is null)
                b.TextColor = OffWhite;
            return b.OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func);
        }
        // The lobby here is the inner group, so this click hides the map and this very column
        // while the outer panel stays active. Passing the outer panel instead would take the coin
        // counter away too.
        Pill("Vehicles", "Vehicles", 170, "bus", Yellow)
            .OnClick("Lobby.Hide", lobby.Deactivate)
            .OnClick("VehiclePanel.Show", garagePanel.Activate)
            .OnClick("MainMenuGame.LevelSelected", () => menu.LevelSelected(true))
            .OnClick("MainMenuGame.OneTimePlayerPref", menu.OneTimePlayerPref)
            .OnClick("MainMenuGame.BikeSelectSound_Func", menu.BikeSelectSound_Func);
        // SettingPanel is read at the click, not now, because MenuSettings.Build runs after this
        // method. The Exit pill waits for ExitPopUp in the same way.
        Pill("Settings", "Settings", 246, "controls").OnClick("SettingPanel.Show", () => menu.SettingPanel!.Activate());
        Pill("RateUs", "Rate Us", 322, "star").OnClick("MainMenuGame.RateUs", menu.RateUs);
        Pill("MoreGames", "More Games", 398, "cart").OnClick("MainMenuGame.MoreGames", menu.MoreGames);
        Pill("Exit", "Exit", 474, "close").OnClick("ExitPopUp.Show", () => menu.ExitPopUp!.Activate());
        Link(s, column, "PrivacyLink", "Privacy Policy", W - 320, 640).OnClick("MainMenuGame.PrivacyPolicy", menu.PrivacyPolicy);
        Link(s, column, "SiteLink", "Our Site", W - 170, 640).OnClick("MainMenuGame.VisitSite", menu.VisitSite);
    }

    /// <summary>A small text-like button that opens a web page.</summary>
    internal static Button Link(Scene s, SceneObject parent, string name, string text, float x, float y, float w = 140)
    {
        // Binds no action and takes no key; each caller adds the handler that opens its page.
        var b = Button(s, name, parent, text, x, y, w, 40, null, new Rgba(30, 34, 48, 200));
        b.TextColor = Cyan;
        b.FontSize = 18;
        return b;
    }

    // ---- pop-ups and screens over the lobby ----

    private static void BuildExit(Scene s, SceneObject canvas, MainMenuGame menu)
    {
        var exit = Backdrop(s, "ExitPopUp", canvas);
        menu.ExitPopUp = exit.Object;
        var box = Panel(s, "Box", exit.Object, W / 2 - 240, 220, 480, 260);
        Title(s, box.Object, "Leave the game?", 480);
        Text(s, "Line", box.Object, "Your progress is kept.", 0, 96, 480, 36);
        // Stay holds the confirm key and Quit has none, so pressing confirm in this pop-up keeps
        // the player in the game.
        Button(s, "Stay", box.Object, "Stay", 40, 160, 190, 64, Key.Confirm, Green, "play")
            .OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("ExitPopUp.Hide", () => menu.ExitPopUp!.Deactivate());
        var quit = Button(s, "Quit", box.Object, "Quit", 250, 160, 190, 64, null, Red, "close");
        quit.TextColor = OffWhite;
        quit.OnClick("MainMenuGame.Quit", menu.Quit);
    }

    private static void BuildNoNetwork(Scene s, SceneObject canvas, MainMenuGame menu)
    {
        var notice = Backdrop(s, "NoInternetConnection", canvas);
        menu.NoInternetConnection = notice.Object;
        var box = Panel(s, "Box", notice.Object, W / 2 - 250, 250, 500, 220);
        Picture(s, "Icon", box.Object, 40, 36, 48, 48, Red, icon: "no-network");
        Text(s, "Title", box.Object, "No internet connection", 100, 30, 380, 60, 32, Yellow, TextAlign.Left);
        Text(s, "Line", box.Object, "The video needs a network. Try again later.", 20, 96, 460, 36);
        // The notice only hides itself; it does not try the video again.
        Button(s, "Dismiss", box.Object, "OK", 160, 146, 180, 56, Key.Confirm)
            .OnClick("NoInternetConnection.Hide", () => menu.NoInternetConnection!.Deactivate());
        // Held for the content: this menu has no separate no-video notice.
        menu.NoVideoAdAvailable = s.Create("NoVideoAdAvailable", canvas, active: false);
    }

    private static void BuildLoading(Scene s, SceneObject canvas, MainMenuGame menu)
    {
        // The town and the vehicle stay in view behind it, so nothing jumps when the lobby opens.
        var loading = Panel(s, "LoadingScreenPanel", canvas, 0, 0, W, H, active: false, modal: true);
        // An alpha of 215 out of 255 covers about 84 percent, dark enough for the text while the
        // stage still shows through.
        loading.Fill = new Rgba(6, 4, 18, 215);
        loading.Edge = new Rgba(0, 0, 0, 0);
        loading.EdgeWidth = 0;
        loading.Radius = 0;
        loading.Appear = Appear.Fade;
        menu.LoadingScreenPanel = loading.Object;
        Text(s, "Name", loading.Object, "CORVALANE", W / 2 - 320, 230, 640, 90, 80, Yellow).Outline = true;
        var bar = Panel(s, "Bar", loading.Object, W / 2 - 220, H - 120, 440, 64);
        bar.Radius = 32;
        Text(s, "Loading", bar.Object, "Loading...", 0, 4, 440, 56, 32);
        // Left empty here; the name and the "Loading..." bar sit on the panel itself and show
        // whether this group is active or not.
        menu.LoadingImage = Group(s, "LoadingImage", loading.Object, active: false);
        var advert = Group(s, "LoadingAdImage", loading.Object, active: false);
        // The strip comes before the text of the same size, so that the text is drawn over it.
        Picture(s, "Advert Strip", advert, W / 2 - 240, H - 180, 480, 44, new Rgba(255, 255, 255, 40), PictureShape.RoundRect);
        Text(s, "Advert", advert, "An advert follows", W / 2 - 240, H - 180, 480, 44, 22);
        menu.LoadingAdImage = advert;
    }

    private static void BuildPrivacy(Scene s, SceneObject canvas, MainMenuGame menu)
    {
        // Built after the other screens, so that the prompt lies over the lobby and the loading
        // screen.
        var prompt = Backdrop(s, "PrivacyPolicyPanel", canvas);
        menu.PrivacyPolicyPanel = prompt.Object;
        var box = Panel(s, "Box", prompt.Object, W / 2 - 300, 170, 600, 400);
        Title(s, box.Object, "Your privacy", 600);
        Text(s, "Line1", box.Object, "This game shows adverts and counts how it is played,", 30, 104, 540, 32);
        Text(s, "Line2", box.Object, "so that it can stay free. Nothing is sold to anyone.", 30, 136, 540, 32);
        Text(s, "Line3", box.Object, "Please accept to go on.", 30, 180, 540, 32);
        Link(s, box.Object, "PolicyLink", "Read the privacy policy", 170, 230, 260)
            .OnClick("MainMenuGame.PrivacyPolicy", menu.PrivacyPolicy);
        Button(s, "Accept", box.Object, "Accept", 180, 300, 240, 64, Key.Confirm, Green, "check")
            .OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("MainMenuGame.OnAccept", menu.OnAccept);
    }
}

/// <summary>Shows "page N of M" for the level map's shown page.</summary>
public sealed class PageCaption : Component
{
    /// <summary>
    /// Expected to be the menu's own list, in page order; the caption only reads it.
    /// </summary>
    public List<SceneObject> Pages = [];
    public Label? Caption;
    private string[] texts = [];

    protected override void OnLateFrame()
    {
        // The texts depend on nothing but the page count, so they are made once and again only if
        // the count changes, which avoids building a string in each frame. For three pages they
        // are "1 / 3", "2 / 3" and "3 / 3".
        if (texts.Length != Pages.Count)
        {
            texts = new string[Pages.Count];
            for (var i = 0; i < texts.Length; i++)
                texts[i] = $"{i + 1} / {texts.Length}";
        }
        // The first active page wins, even if two are active during a switch. With no active page,
        // or an empty list, the caption keeps its last text. Caption must be set before a page is
        // shown, or the assignment throws.
        for (var i = 0; i < Pages.Count; i++)
        {
            if (Pages[i].ActiveSelf)
            {
                Caption!.Text = texts[i];
                return;
            }
        }
    }
}
