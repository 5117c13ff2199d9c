/*
 * Builds three scenes with the shared screen kit: the classic menu, the "Varnholt" notice and a
 * one-button scene for the unlock component. The menu's Build makes the stage, the MainMenu1
 * controller, the vehicle model and the sounds before the canvas, because the panel helpers bind
 * clicks to that controller and store what they create in its fields. Once a scene is built, only
 * the click handlers from here still run, and the controller works through those fields and lists.
 * Level and vehicle indexes count from zero, while the texts on the menu's level buttons count
 * from one.
 */
using System.Numerics;
using Corvalane.Content.Audio;
using Corvalane.Content.Town;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Rendering;
using Corvalane.Engine.Ui;
using Corvalane.Game.Menu;
using static Corvalane.Content.Gameplay.ScreenKit;

namespace Corvalane.Content.Menu;

/// <summary>
/// The older menu, "MainMenuLegacy": the same lobby, prompt and switches over the town, a level map of five pages
/// of three levels, and one vehicle model whose painted panels take the colour of the vehicle browsed to. Its
/// play control loads "Varnholt", which this build holds only as a stand-in.
/// </summary>
public static class LegacyMenuScene
{
    public const string Name = "MainMenuLegacy";
    /// <summary>
    /// Five pages of three give levels 0 to 14, the same total as MainMenuScene.LevelCount.
    /// </summary>
    public const int Pages = 5;
    public const int PageSize = 3;

    private const float W = UiSystem.CanvasWidth;
    private const float H = UiSystem.CanvasHeight;

    public static void Build(Scene s) => Build(s, VehicleCatalog.Load(), MenuLinksFile.Load());

    public static void Build(Scene s, VehicleCatalog garage, MenuLinks links)
    {
        // The values are copied into the runtime's own MenuLinks object, not swapped for the one
        // passed in, so code that asks the runtime for it reads these addresses. Changing the
        // passed object later has no effect here.
        var shared = s.Runtime.Global<MenuLinks>();
        (shared.DeveloperPage, shared.PrivacyPolicy, shared.Site) = (links.DeveloperPage, links.PrivacyPolicy, links.Site);
        var stand = MenuStage.Build(s);
        var menu = s.Create<MainMenu1>("MainMenu1");
        BuildBike(s, stand, garage, menu);
        // The sounds hang on an object of their own, outside the lobby, which starts inactive.
        var audio = s.Create("Menu Audio");
        menu.LobbySound = Sound(s, audio, "LobbySound", GameSounds.MenuMusic, true);
        menu.TapSound = Sound(s, audio, "TapSound", GameSounds.IndicatorClick);
        menu.BikeSelectSound = Sound(s, audio, "BikeSelectSound", GameSounds.WaypointChime);
        menu.ChangeBikeSound = Sound(s, audio, "ChangeBikeSound", GameSounds.IndicatorClick);
        var economy = s.Create<EconomySystem>("Coins");

        // Lobby, loading screen and privacy prompt are created under the canvas in the order in
        // which they must cover each other; moving one of these blocks changes what lies on top.
        var canvas = s.Create("Canvas");
        var lobby = Group(s, "LobbyPanel", canvas, active: false);
        menu.LobbyPanel = lobby;
        Text(s, "Name", lobby, "CORVALANE", 40, 70, 600, 72, 64, Yellow, TextAlign.Left).Outline = true;
        Text(s, "Edition", lobby, "classic menu", 44, 140, 400, 30, BodySize, align: TextAlign.Left).Outline = true;
        economy.CoinsText = MainMenuScene.CoinCounter(s, lobby);
        BuildMap(s, lobby, menu);
        BuildGarage(s, lobby, menu);
        BuildSettings(s, lobby, menu);
        Link(s, lobby, "MoreGames", "More Games", W - 470, 660).OnClick("MainMenu1.MoreGames", menu.MoreGames);
        Link(s, lobby, "PrivacyLink", "Privacy Policy", W - 320, 660).OnClick("MainMenu1.PrivacyPolicy", menu.PrivacyPolicy);
        Link(s, lobby, "SiteLink", "Our Site", W - 170, 660).OnClick("MainMenu1.VisitSite", menu.VisitSite);

        var loading = Panel(s, "LoadingScreenPanel", canvas, 0, 0, W, H, active: false, modal: true);
        loading.Fill = new Rgba(6, 4, 18, 170);
        loading.Edge = new Rgba(0, 0, 0, 0);
        loading.Radius = loading.EdgeWidth = 0;
        menu.LoadingScreenPanel = loading.Object;
        Text(s, "Loading", loading.Object, "Loading...", W / 2 - 200, H - 110, 400, 56, 32);
        // This group stays empty here, while the advert group below gets a line of text. Both
        // start hidden and are handed to the controller to show.
        menu.LoadingImage = Group(s, "LoadingImage", loading.Object, active: false);
        menu.LoadingAdImage = Group(s, "LoadingAdImage", loading.Object, active: false);
        Text(s, "Advert", menu.LoadingAdImage, "An advert follows", W / 2 - 240, H - 170, 480, 44, 22);

        var prompt = Backdrop(s, "PrivacyPolicyPanel", canvas);
        menu.PrivacyPolicyPanel = prompt.Object;
        var box = Panel(s, "Box", prompt.Object, W / 2 - 300, 190, 600, 340);
        Title(s, box.Object, "Your privacy", 600);
        Text(s, "Line", box.Object, "Adverts keep this game free. Please accept to go on.", 20, 110, 560, 32);
        Link(s, box.Object, "PolicyLink", "Read the privacy policy", 170, 170, 260)
            .OnClick("MainMenu1.PrivacyPolicy", menu.PrivacyPolicy);
        // Accept is the one button in this menu given a key; the others pass null or are links,
        // which take none.
        Button(s, "Accept", box.Object, "Accept", 180, 240, 240, 64, Key.Confirm, Green, "check")
            .OnClick("MainMenu1.OnAccept", menu.OnAccept);
    }

    private static SoundSource Sound(Scene s, SceneObject parent, string name, SoundClip clip, bool loop = false)
    {
        // The loop flag also picks the volume: the looping lobby music plays at 0.45, under the
        // one-shot clicks and chimes at 0.7.
        var source = s.Create<SoundSource>(name, parent);
        (source.Clip, source.Loop, source.Volume) = (clip, loop, loop ? 0.45f : 0.7f);
        return source;
    }

    private static Button Link(Scene s, SceneObject parent, string name, string text, float x, float y, float w = 140) =>
        MainMenuScene.Link(s, parent, name, text, x, y, w);

    // One coach body whose painted panels are the model's children; glass, lights and wheels stand beside them.
    private static void BuildBike(Scene s, SceneObject stand, VehicleCatalog garage, MainMenu1 menu)
    {
        // The one model takes its size from vehicle 0. Browsing to another vehicle has only a
        // colour to offer in allMaterials, not a new shape.
        var entry = garage.At(0);
        var (w, h, l) = (entry.Handling.WidthM, entry.Handling.HeightM, entry.Handling.LengthM);
        var bike = s.Create("Bike", stand);
        bike.Placement.LocalPosition = new Vector3(0, 0.12f, 0);
        // The box runs from 0.55 up to h: its height is h - 0.55 and its centre lies half of that
        // above 0.55. With h = 3.05 it is 2.5 high and centred at 1.8. The roof then starts
        // exactly at h, and the nose at the front face, l / 2.
        Parts.Box(bike, "Body", new Vector3(0, 0.55f + (h - 0.55f) / 2, 0), new Vector3(w, h - 0.55f, l), entry.Paint, false);
        Parts.Box(bike, "Roof", new Vector3(0, h + 0.09f, -0.2f), new Vector3(w - 0.3f, 0.18f, l - 1.2f), entry.Paint, false);
        Parts.Box(bike, "Nose", new Vector3(0, 0.9f, l / 2 + 0.1f), new Vector3(w, 0.7f, 0.2f), entry.Paint, false);
        menu.Bike = bike;
        // Trim is a sibling of the bike, not a child, so recolouring the bike's children leaves
        // glass and wheels alone. It copies the bike's position once; code that moves or turns the
        // bike alone would leave the trim behind.
        var trim = s.Create("Bike Trim", stand);
        trim.Placement.LocalPosition = bike.Placement.LocalPosition;
        // Windows are 1.5 long and 1.9 apart, leaving gaps of 0.4. The last one ends 9.95 from the
        // rear, so a shorter vehicle 0 would have glass beyond its nose. The extra 0.04 of width
        // lifts the glass 0.02 clear of each side.
        for (var i = 0; i < 5; i++)
            Parts.Box(trim, $"Window{i}", new Vector3(0, h - 0.8f, -l / 2 + 1.6f + i * 1.9f), new Vector3(w + 0.04f, 0.9f, 1.5f),
                Palette.Glass, false, glow: 0.2f);
        Parts.Box(trim, "Windscreen", new Vector3(0, h - 0.95f, l / 2 + 0.02f), new Vector3(w - 0.3f, 1.4f, 0.04f),
            Palette.Glass, false, glow: 0.12f);
        foreach (var z in new[] { l * 0.3f, -l * 0.3f })
            foreach (var x in new[] { -w / 2, w / 2 })
                Parts.Wheel(trim, "Wheel", new Vector3(x, 0.5f, z), 1f, 0.36f, Palette.Tyre);
        // Entry i holds the paint of garage.At(i), so this array must keep the catalogue's order
        // for a vehicle index to find its own colour.
        menu.allMaterials = new SurfaceMaterial[VehicleCatalogCount];
        for (var i = 0; i < VehicleCatalogCount; i++)
            menu.allMaterials[i] = new SurfaceMaterial(garage.At(i).Name, garage.At(i).Paint);
    }

    private const int VehicleCatalogCount = VehicleCatalog.VehicleCount;

    private static void BuildMap(Scene s, SceneObject lobby, MainMenu1 menu)
    {
        var map = Panel(s, "LevelMap", lobby, 40, 440, 640, 250);
        Text(s, "Title", map.Object, "Choose a level", 24, 12, 400, 40, 28, Yellow, TextAlign.Left);
        for (var p = 0; p < Pages; p++)
        {
            var page = Group(s, $"Page{p + 1}", map.Object, active: false);
            // Pages are added in order, and PageCaption reads the page number from the position in
            // this list.
            menu.allButtonsGameobject.Add(page);
            for (var k = 0; k < PageSize; k++)
            {
                // Page index 1 and k = 1 give level 4, shown as "5". The local copy matters: the
                // click handler captures it, whereas p and k are shared by the whole loop and
                // would hold their final values by the time of a click. The same number is the
                // button's index in allButtons.
                var level = p * PageSize + k;
                var number = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var b = Button(s, $"Level{number}", page, number, 24 + k * 136, 60, 116, 104, null, new Rgba(60, 66, 88));
                (b.TextColor, b.FontSize, b.Interactable) = (OffWhite, 40, level == 0);
                // The highlight must be created before the lock, since code such as LevelSelection
                // finds the two marks by child position. At the start only level 0 is highlighted,
                // and only the others are locked.
                Picture(s, "Highlight", b.Object, 8, 90, 100, 8, Cyan, PictureShape.RoundRect, active: level == 0);
                Picture(s, "Lock", b.Object, 78, 6, 32, 32, OffWhite, icon: "lock", active: level != 0);
                b.OnClick("MainMenu1.TapSound_Func", menu.TapSound_Func)
                    .OnClick("MainMenu1.OnLevelClick", () => menu.OnLevelClick(level));
                menu.allButtons.Add(b);
            }
        }
        menu.backButton = PageButton(s, map.Object, "BackPage", "arrow-left", 24, () => menu.NextLevelInterface(false));
        // The map opens at the first page, so there is nothing to go back to yet.
        menu.backButton.Interactable = false;
        menu.nextButton = PageButton(s, map.Object, "NextPage", "arrow-right", 96, () => menu.NextLevelInterface(true));
        var caption = s.Create<PageCaption>("PageCaption", map.Object);
        // This is the controller's own list, not a copy, so the caption follows the same page
        // objects that the controller switches.
        caption.Pages = menu.allButtonsGameobject;
        caption.Caption = Text(s, "PageNumber", map.Object, "", 160, 176, 120, 56, 24);
        menu.SelectButton = Button(s, "SelectButton", map.Object, "Play", 420, 174, 196, 60, null, Green, "play")
            .OnClick("MainMenu1.SelectButtonForGameplay", menu.SelectButtonForGameplay);
    }

    private static Button PageButton(Scene s, SceneObject map, string name, string icon, float x, Action turn)
    {
        var b = Button(s, name, map, "", x, 174, 60, 60, null, Slate, icon);
        b.TextColor = OffWhite;
        return b.OnClick("MainMenu1.NextLevelInterface", turn);
    }

    private static void BuildGarage(Scene s, SceneObject lobby, MainMenu1 menu)
    {
        var box = Panel(s, "VehiclePanel", lobby, W - 480, 150, 440, 430);
        Text(s, "Title", box.Object, "Vehicles", 0, 12, 440, 56, 40, Yellow);
        // Browsing opens the price display, so a vehicle for sale always shows (and charges) its own price.
        var back = Button(s, "BackMaterial", box.Object, "", 20, 80, 60, 60, null, Slate, "arrow-left");
        // Vehicle 0 comes first, so there is no earlier one to browse to. The button is kept in a
        // local because the controller's field takes only its scene object.
        back.Interactable = false;
        menu.backMaterial = back.OnClick("MainMenu1.LevelSelected", () => menu.LevelSelected(true))
            .OnClick("MainMenu1.BikeSelect", () => menu.BikeSelect(false))
            .OnClick("MainMenu1.ChangeBikeSound_Func", menu.ChangeBikeSound_Func).Object;
        menu.nextMaterial = Button(s, "NextMaterial", box.Object, "", 360, 80, 60, 60, null, Slate, "arrow-right")
            .OnClick("MainMenu1.LevelSelected", () => menu.LevelSelected(true))
            .OnClick("MainMenu1.BikeSelect", () => menu.BikeSelect(true))
            .OnClick("MainMenu1.ChangeBikeSound_Func", menu.ChangeBikeSound_Func).Object;
        // The lock and the check mark fill the same square, so only one should be shown at a time;
        // both start hidden.
        menu.LockIcon = Picture(s, "LockIcon", box.Object, 180, 80, 80, 80, OffWhite, icon: "lock", active: false).Object;
        menu.UnlockedImage = Picture(s, "UnlockedImage", box.Object, 180, 80, 80, 80, Green, icon: "check", active: false).Object;
        var purchase = Panel(s, "PurchaseGameObject", box.Object, 20, 170, 400, 130);
        purchase.Fill = new Rgba(30, 34, 48, 230);
        menu.PurchaseGameObject = purchase.Object;
        Text(s, "PriceLabel", purchase.Object, "Price", 20, 10, 120, 44, 24, align: TextAlign.Left);
        Picture(s, "Coin", purchase.Object, 220, 14, 36, 36, Yellow, icon: "coin");
        menu.PurchaseRateText = Text(s, "PurchaseRateText", purchase.Object, "0", 260, 8, 120, 48, 32, Yellow, TextAlign.Left);
        menu.UnlockButton = Button(s, "UnlockButton", purchase.Object, "Unlock", 90, 62, 220, 56, null, Yellow, "lock")
            .OnClick("MainMenu1.UnlockBike", menu.UnlockBike).Object;
        menu.SelectBike = Button(s, "SelectBike", box.Object, "Choose", 110, 330, 220, 64, null, Green, "check")
            .OnClick("MainMenu1.BikeSelectSound_Func", menu.BikeSelectSound_Func);
        // Neither object gets a picture, a text or a handler here. They fill the controller's
        // fields, and the first also carries a Button component.
        menu.Selected = s.Create("Selected", box.Object, active: false);
        menu.Selected.Add<Button>();
        menu.SelectedImage = s.Create("SelectedImage", box.Object, active: false);
        var notEnough = Panel(s, "NotEnoughCoins", lobby, W / 2 - 220, 600, 440, 56, active: false);
        Text(s, "Line", notEnough.Object, "Not enough coins", 0, 2, 440, 52, 28, Red);
        menu.NotEnoughCoins = notEnough.Object;
    }

    private static void BuildSettings(Scene s, SceneObject lobby, MainMenu1 menu)
    {
        var row = Panel(s, "SettingPanel", lobby, W - 480, 76, 230, 60);
        row.Radius = 30;
        menu.SettingPanel = row.Object;
        // The switch keeps no state of its own: it looks at whether the "on" picture is shown and
        // calls one of two actions, leaving the pictures to the controller. Sound starts with its
        // "on" picture shown, so the first click calls SoundOff. The picture comes through a
        // function because it is created after the button, as its child; passing the field's value
        // here would pass it before it is set.
        Button Switch(string name, float x, string icon, Func<Picture?> onFace, Action on, Action off)
        {
            var b = Button(s, name, row.Object, "", x, 6, 48, 48, null, new Rgba(36, 40, 54));
            b.OnClick(name, () => { if (onFace()!.Shown) off(); else on(); });
            return b;
        }
        var sound = Switch("Sound", 14, "sound", () => menu.SoundOnImage, menu.SoundOn, menu.SoundOff);
        menu.SoundOnImage = Picture(s, "SoundOnImage", sound.Object, 6, 6, 36, 36, Green, icon: "sound");
        menu.SoundOffImage = Picture(s, "SoundOffImage", sound.Object, 6, 6, 36, 36, Red, icon: "sound-off");
        var music = Switch("Music", 90, "music", () => menu.MusicOnImage, menu.MusicOn, menu.MusicOff);
        menu.MusicOnImage = Picture(s, "MusicOnImage", music.Object, 6, 6, 36, 36, Green, icon: "music");
        menu.MusicOffImage = Picture(s, "MusicOffImage", music.Object, 6, 6, 36, 36, new Rgba(120, 120, 132), icon: "music");
        var vibration = Switch("Vibration", 166, "vibrate", () => menu.VibrationOnImage, menu.VibrationOff, menu.VibrationOn);
        menu.VibrationOnImage = Picture(s, "VibrationOnImage", vibration.Object, 6, 6, 36, 36, Green, icon: "vibrate");
        menu.VibrationOffImage = Picture(s, "VibrationOffImage", vibration.Object, 6, 6, 36, 36, new Rgba(120, 120, 132), icon: "vibrate");
        // The two faces of a switch lie on the same spot, so the "off" faces are hidden to begin
        // with the "on" faces alone.
        menu.SoundOffImage.Shown = menu.MusicOffImage.Shown = menu.VibrationOffImage.Shown = false;
    }
}

/// <summary>
/// "Varnholt", the scene the legacy menu's play loads: another game's scene, not part of this build. This stand-in
/// says so and offers the way back to the legacy menu.
/// </summary>
public static class VarnholtStandIn
{
    public const string Name = "Varnholt";

    /// <summary>
    /// Needs no controller: the scene is a full-screen panel, a box of text and one button.
    /// </summary>
    public static void Build(Scene s)
    {
        var canvas = s.Create("Canvas");
        var dim = Panel(s, "Screen", canvas, 0, 0, W, H);
        dim.Fill = new Rgba(10, 8, 26);
        dim.Edge = new Rgba(0, 0, 0, 0);
        dim.Radius = dim.EdgeWidth = 0;
        var box = Panel(s, "Box", canvas, W / 2 - 320, 200, 640, 320);
        Title(s, box.Object, "Varnholt", 640);
        Text(s, "Line1", box.Object, "The scene \"Varnholt\" is not part of this build.", 20, 110, 600, 36);
        Text(s, "Line2", box.Object, "The classic menu loads it by name; nothing more is here.", 20, 148, 600, 36);
        var back = Button(s, "BackToMenu", box.Object, "Back to the menu", 150, 220, 340, 64, Key.Confirm, Green, "home");
        // Going by the constant keeps this way back working if the menu scene is renamed.
        back.OnClick("Varnholt.Back", () => s.Runtime.LoadScene(LegacyMenuScene.Name));
    }

    /// <summary>
    /// LegacyMenuScene keeps its W and H private, so this class needs its own pair; both read the
    /// same canvas size.
    /// </summary>
    private const float W = UiSystem.CanvasWidth;
    private const float H = UiSystem.CanvasHeight;
}

/// <summary>
/// "LevelSelectionFixture", a scene for trying the per-button unlock alone: the active object "LevelAt4" carries a
/// button built unusable, a <see cref="LevelSelection"/> with <c>UnlockMeAt</c> 4, a highlight (child 0) and a
/// lock mark (child 1, active).
/// </summary>
public static class LevelSelectionFixture
{
    public const string Name = "LevelSelectionFixture";

    public static void Build(Scene s)
    {
        var canvas = s.Create("Canvas");
        // The text is "5" because the unlock value 4 is a zero-based level. Subtracting 58, half
        // the width of 116, centres the button.
        var button = Button(s, "LevelAt4", canvas, "5", UiSystem.CanvasWidth / 2 - 58, 300, 116, 104, null, new Rgba(60, 66, 88));
        button.Interactable = false;
        // Highlight first, lock second: the order gives them child positions 0 and 1, as on the
        // menu's level buttons.
        Picture(s, "Highlight", button.Object, 8, 90, 100, 8, Cyan, PictureShape.RoundRect, active: false);
        Picture(s, "Lock", button.Object, 78, 6, 32, 32, OffWhite, icon: "lock");
        button.Object.Add<LevelSelection>().UnlockMeAt = 4;
    }
}
