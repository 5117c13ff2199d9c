using System.Globalization;
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Engine.Ui;
using Corvalane.Packages.Ads;
using Corvalane.Packages.Platform;
using Raylib_cs;
using static Corvalane.Content.Gameplay.ScreenKit;

namespace Corvalane.Desktop.Ui;

/// <summary>
/// What the platform services show over the game, drawn in the game's look and honest about being stand-ins: the
/// simulated advert banner at the top, the interstitial and the rewarded video (with its countdown and a close
/// control), and the rating dialog. Its widgets live in a small scene of their own, so no game scene holds them.
/// While a full-screen advert or the dialog is up, it takes the pointer and the keys: the game beneath gets none.
/// It also shows, once, for the first seconds of the run, why progress will not be saved when the store cannot save.
/// </summary>
public sealed class AdOverlay : IDisposable
{
    private const float W = UiSystem.CanvasWidth;
    private const float H = UiSystem.CanvasHeight;

    private readonly Runtime overlay;
    private readonly WidgetRenderer renderer;
    private readonly SimulatedAds? ads;
    private readonly LoggedRatingPrompt? rating;
    private readonly string[] countdown = new string[31];
    /// <summary>Real seconds the store's notice stays up at the start of the run.</summary>
    public const double NoticeSeconds = 8;

    private readonly string? noticeText;
    private SceneObject banner = null!, interstitial = null!, video = null!, dialog = null!, notice = null!;
    private Button closeAdvert = null!, closeVideo = null!, rate = null!, later = null!;
    private Label videoCount = null!;
    private Picture videoBar = null!;

    /// <param name="notSaving">Why the store saves nothing (a read-only folder, a folder in its way), or null.</param>
    public AdOverlay(PlatformServices platform, PlatformLog log, bool pictures, string? notSaving = null)
    {
        noticeText = notSaving is { Length: > 0 } ? char.ToUpperInvariant(notSaving[0]) + notSaving[1..] : null;
        ads = platform.Ads as SimulatedAds;
        rating = platform.Rating as LoggedRatingPrompt;
        for (var i = 0; i < countdown.Length; i++)
            countdown[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
        overlay = new Runtime(new SettingsStore(), PlatformServices.Recording(), new PlatformLog());
        overlay.Register("Platform Overlay", Build);
        overlay.LoadScene("Platform Overlay");
        overlay.ApplyPendingLoad();
        renderer = new WidgetRenderer(log, pictures);
    }

    /// <summary>True while a full-screen advert or the rating dialog holds the input.</summary>
    public bool HoldsInput => ads is { Screen: not AdScreen.None } || rating is { DialogOpen: true };

    /// <summary>Answers a click on the overlay's controls (read straight from the mouse), before the game samples input.</summary>
    public void HandleInput(Letterbox box)
    {
        if (!HoldsInput || !Raylib.IsMouseButtonPressed(MouseButton.Left) || box.ToCanvas(Raylib.GetMousePosition()) is not { } p)
            return;
        if (ads is { Screen: not AdScreen.None } && (Hit(closeAdvert, p) || Hit(closeVideo, p)))
            ads.Close();
        else if (rating is { DialogOpen: true } && (Hit(rate, p) || Hit(later, p)))
            rating.Answer(rate: Hit(rate, p));
    }

    private static bool Hit(Button b, Vector2 p) => b.IsShown && b.Contains(p);

    /// <summary>Follows the services' state and draws what they show; call after the game's widgets.</summary>
    public void Draw(float step, Letterbox box)
    {
        FrameSteps.Run(overlay, step, null);
        banner.SetActive(ads is { BannerVisible: true });
        interstitial.SetActive(ads is { Screen: AdScreen.Interstitial });
        video.SetActive(ads is { Screen: AdScreen.RewardedVideo });
        dialog.SetActive(rating is { DialogOpen: true } && ads is not { Screen: not AdScreen.None });
        notice.SetActive(noticeText is not null && overlay.Clock.RealTime < NoticeSeconds);
        if (ads is { Screen: AdScreen.RewardedVideo })
        {
            var left = (int)Math.Ceiling(ads.VideoLeft);
            videoCount.Text = countdown[Math.Clamp(left, 0, countdown.Length - 1)];
            var done = ads.Settings.VideoSeconds <= 0 ? 1f : (float)(1 - ads.VideoLeft / ads.Settings.VideoSeconds);
            videoBar.Width = 496 * Math.Clamp(done, 0f, 1f);
        }
        renderer.Draw(overlay.Scene!, box);
    }

    private void Build(Scene s)
    {
        var canvas = s.Create("Overlay");
        var strip = Panel(s, "Banner", canvas, 0, 0, W, 58, active: false);
        (strip.Radius, strip.Fill, strip.Appear) = (0, new Rgba(236, 232, 214, 245), Appear.Fade);
        Picture(s, "Tag", strip.Object, 14, 12, 52, 34, Yellow, PictureShape.RoundRect);
        Text(s, "TagText", strip.Object, "AD", 14, 12, 52, 34, 20, new Rgba(24, 20, 16));
        Text(s, "Line", strip.Object, "Simulated advert banner: this desktop build shows no real adverts.", 84, 8, 1100, 42, 22,
            new Rgba(30, 30, 40), TextAlign.Left);
        banner = strip.Object;

        interstitial = FullScreen(s, canvas, "Interstitial", "Advert", "A simulated interstitial: no advertiser is behind it.",
            out closeAdvert);
        video = FullScreen(s, canvas, "RewardedVideo", "Rewarded video", "A simulated video: watch to the end for the reward.",
            out closeVideo);
        closeVideo.Text = "Close (no reward)";
        videoCount = Text(s, "Countdown", video.FindDescendant("Box")!, "", 0, 210, 560, 44, 32, Yellow);
        var track = Picture(s, "Track", video.FindDescendant("Box")!, 32, 270, 496, 14, new Rgba(60, 64, 80), PictureShape.RoundRect);
        videoBar = Picture(s, "Bar", track.Object, 0, 0, 0, 14, Green, PictureShape.RoundRect);

        var warning = Panel(s, "StoreNotice", canvas, W / 2 - 320, 150, 640, 96, active: false);
        (warning.Fill, warning.Appear) = (new Rgba(60, 16, 12, 235), Appear.Fade);
        Text(s, "Title", warning.Object, "Progress will not be saved", 16, 6, 608, 34, 24, Yellow);
        Text(s, "Line", warning.Object, noticeText ?? "", 16, 40, 608, 50, 18, OffWhite);
        notice = warning.Object;

        var ask = Backdrop(s, "RatingDialog", canvas);
        ask.Appear = Appear.Fade;
        dialog = ask.Object;
        var box = Panel(s, "Box", ask.Object, W / 2 - 240, 230, 480, 250);
        Title(s, box.Object, "Enjoying it?", 480);
        Text(s, "Line", box.Object, "Rate us in the store (there is no store on this desktop).", 10, 96, 460, 36, 18);
        rate = Button(s, "Rate", box.Object, "Rate us", 40, 160, 190, 60, null, Yellow, "star");
        later = Button(s, "Later", box.Object, "Later", 250, 160, 190, 60, null, Slate);
        later.TextColor = OffWhite;
    }

    private static SceneObject FullScreen(Scene s, SceneObject canvas, string name, string title, string line, out Button close)
    {
        var screen = Panel(s, name, canvas, 0, 0, W, H, active: false);
        (screen.Radius, screen.EdgeWidth, screen.Fill, screen.Appear) = (0, 0, new Rgba(4, 4, 10, 245), Appear.Fade);
        var box = Panel(s, "Box", screen.Object, W / 2 - 280, 180, 560, 340);
        Picture(s, "Icon", box.Object, 246, 26, 68, 68, Yellow, icon: "video");
        Text(s, "Title", box.Object, title, 0, 100, 560, 60, TitleSize, Yellow);
        Text(s, "Line", box.Object, line, 10, 160, 540, 36);
        close = Button(s, "Close", screen.Object, "Close", W - 300, 80, 260, 56, null, Slate, "close");
        close.TextColor = OffWhite;
        return screen.Object;
    }

    public void Dispose()
    {
        overlay.UnloadScene();
        overlay.Store.Dispose();
        renderer.Dispose();
    }
}
