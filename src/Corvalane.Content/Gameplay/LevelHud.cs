using System.Globalization;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Level;
using Corvalane.Packages.Minimap;
using Corvalane.Packages.Vehicles;
using static Corvalane.Content.Gameplay.ScreenKit;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// What the level's HUD adds to the level controller's screens: the speedometer, Escape as the pause key while
/// driving, and the objective card that tells the goal over play without holding the player.
/// </summary>
public static class LevelHud
{
    /// <summary>How long the objective card stays up when no key is pressed, in real seconds.</summary>
    public const float ObjectiveSeconds = 5f;

    public static void Build(Scene s, GamePlay game, SceneObject hud)
    {
        // The dial and the map stand with the driving controls, so a cut-scene that takes the controls away
        // takes them too.
        var driving = game.VhcCanvas ?? hud;
        var gauge = Panel(s, "Speedometer", driving, 28, 70, 190, 56);
        gauge.Radius = 18;
        var speed = Text(s, "Speed", gauge.Object, "0 km/h", 0, 0, 190, 56, 32);
        var meter = gauge.Object.Add<Speedometer>();
        meter.Game = game;
        meter.Display = speed;
        hud.Add<BackKeyPause>().Game = game;
        // The corner map, top left under the speedometer, clear of the bus and of the controls.
        var map = s.Create<MinimapView>("Minimap", driving);
        Place(map, 28, 138, 190, 190);
    }


    /// <summary>Shows the driving HUD and controls: the level starts at once, with no count-down.</summary>
    public static void ShowDriving(GamePlay game)
    {
        game.UIGamePlay!.Activate();
        game.Input!.Activate();
        game.Controller!.Activate();
    }
}

/// <summary>The driven vehicle's speed in whole km/h on the HUD.</summary>
public sealed class Speedometer : Component
{
    private static readonly string[] Texts = MakeTexts(250);
    private int shown = -1;
    private SceneObject? car;
    private VehicleController? vehicle;

    public GamePlay? Game { get; set; }
    public Label? Display { get; set; }

    protected override void OnFrame()
    {
        if (Game is null || Display is null || Fleet.Driven(Game) is not { } driven)
            return;
        if (driven != car)
            (car, vehicle) = (driven, driven.Get<VehicleController>());
        if (vehicle is null)
            return;
        var kmh = Math.Min((int)MathF.Round(MathF.Abs(vehicle.SpeedKmh)), Texts.Length - 1);
        if (kmh == shown)
            return;
        shown = kmh;
        Display.Text = Texts[kmh];
    }

    /// <summary>The read-out of a speed, made once for every whole km/h up to the top of the dial.</summary>
    public static string TextFor(float kmh) => Texts[Math.Clamp((int)MathF.Round(MathF.Abs(kmh)), 0, Texts.Length - 1)];

    private static string[] MakeTexts(int max)
    {
        var texts = new string[max + 1];
        for (var i = 0; i <= max; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        return texts;
    }
}

/// <summary>Escape (the back key) while driving presses the HUD's pause button, as P does.</summary>
public sealed class BackKeyPause : Component
{
    public GamePlay? Game { get; set; }

    protected override void OnFrame()
    {
        if (!Input.WasPressed(Key.Back) || Game?.PauseButton?.Get<Button>() is not { } pause)
            return;
        if (pause.Object.ActiveInHierarchy && Game.PausePanel is { ActiveSelf: false })
            pause.Click();
    }
}

/// <summary>
/// The objective card over play: the HUD and the controls are there from the start, so the player may drive at
/// once; the card goes by itself after <see cref="LevelHud.ObjectiveSeconds"/> real seconds or at any key.
/// </summary>
public sealed class ObjectiveCard : Component
{
    private double shownAt;

    public GamePlay? Game { get; set; }

    protected override void OnActivated()
    {
        shownAt = Time.RealTime;
        if (Game is not null)
            LevelHud.ShowDriving(Game);
    }

    protected override void OnFrame()
    {
        if (Time.RealTime - shownAt >= LevelHud.ObjectiveSeconds || AnyKey())
            Object.Deactivate();
    }

    private bool AnyKey()
    {
        var input = Input;
        if (input.PointerPressed)
            return true;
        for (var k = 0; k < (int)Key.Count; k++)
        {
            if (input.WasPressed((Key)k))
                return true;
        }
        return false;
    }
}
