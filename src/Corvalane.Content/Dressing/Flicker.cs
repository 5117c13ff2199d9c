using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Dressing;

/// <summary>
/// Fire: each flame bobs and sways about where it rests and the light it throws wavers, never quite going out.
/// The flames move rather than change colour, so the renderer draws them as they are instead of rebuilding.
/// </summary>
public sealed class Flicker : Component
{
    public SceneObject[] Flames = [];
    public Vector3[] Rest = [];
    public LampLight? Light;
    public float Phase;

    protected override void OnFrame()
    {
        var t = (float)Time.GameTime + Phase;
        for (var i = 0; i < Flames.Length && i < Rest.Length; i++)
        {
            var k = i * 2.3f;
            var lift = 0.05f * MathF.Sin(t * 9f + k) + 0.03f * MathF.Sin(t * 23f + k * 1.7f);
            var p = Flames[i].Placement;
            p.LocalPosition = Rest[i] + new Vector3(0.03f * MathF.Sin(t * 6f + k), lift, 0.03f * MathF.Cos(t * 7f + k));
            p.LocalRotation = Quaternion.CreateFromYawPitchRoll(t * 1.5f + k, 0.08f * MathF.Sin(t * 5f + k), 0);
        }
        if (Light is not null)
            Light.Intensity = 1.4f + 0.3f * MathF.Sin(t * 13f) + 0.15f * MathF.Sin(t * 31f + 1f);
    }
}

/// <summary>
/// A light bar's flashing: the red and the blue lamp take turns rising out of the housing, and the light round
/// the car turns red and blue with them.
/// </summary>
public sealed class LightBarFlash : Component
{
    /// <summary>The lamp's height over the housing when lit, and sunk inside it when dark.</summary>
    public const float Up = 0.1f, Down = -0.02f;

    /// <summary>Seconds for one turn of both lamps.</summary>
    public const float Period = 0.6f;

    public SceneObject? Red;
    public SceneObject? Blue;
    public LampLight? Light;
    public float Phase;

    private static readonly Rgba RedLight = new(255, 50, 40);
    private static readonly Rgba BlueLight = new(50, 100, 255);

    /// <summary>True while the red lamp is the lit one.</summary>
    public bool RedLit { get; private set; }

    protected override void OnFrame()
    {
        var turn = ((float)Time.GameTime + Phase) % Period;
        var red = turn < Period / 2;
        if (red == RedLit && Red is not null && Red.Placement.LocalPosition.Y == (red ? Up : Down))
            return;
        RedLit = red;
        Lift(Red, red);
        Lift(Blue, !red);
        if (Light is not null)
            Light.Color = red ? RedLight : BlueLight;
    }

    private static void Lift(SceneObject? lamp, bool lit)
    {
        if (lamp is not null)
            lamp.Placement.LocalPosition = lamp.Placement.LocalPosition with { Y = lit ? Up : Down };
    }
}
