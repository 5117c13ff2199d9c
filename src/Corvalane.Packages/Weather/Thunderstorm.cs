using Corvalane.Engine;
using Corvalane.Engine.Audio;

namespace Corvalane.Packages.Weather;

/// <summary>
/// A thunderstorm over the scene while the component is switched on (<see cref="Component.Enabled"/>): lightning
/// strikes every second or two, each a bright double flash that lights the whole scene for a moment, and the
/// thunder rolls in a moment later. Switched off (or its object off), the last flash fades out and no new one
/// comes. The storm draws from a random source of its own, so it never changes the game's own draws.
/// </summary>
public sealed class Thunderstorm : Component
{
    private Random random = new(1);
    private long lastFrame = -10;
    private float sinceStrike = 10f;
    private float untilStrike;
    private float untilThunder = -1f;

    /// <summary>The thunder; played only while the stored sound switch (<see cref="SoundSwitchKey"/>) reads 0.</summary>
    public SoundSource? Thunder { get; set; }

    public string SoundSwitchKey { get; set; } = "Sound";

    /// <summary>Game seconds between strikes, drawn between these two.</summary>
    public float MinGap { get; set; } = 0.8f;
    public float MaxGap { get; set; } = 1.9f;

    /// <summary>The flash this storm gives now, 0 to 1.</summary>
    public float Flash { get; private set; }

    /// <summary>Strikes since the scene started.</summary>
    public int Strikes { get; private set; }

    protected override void OnCreate()
    {
        random = new Random(Scene.Random.Seed * 7919 + 17);
        StormLight.For(Scene).Add(this);
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (Time.Frame != lastFrame + 1)
            untilStrike = 0.05f; // a storm switched on strikes at once
        lastFrame = Time.Frame;
        sinceStrike += dt;
        untilStrike -= dt;
        if (untilStrike <= 0f)
            Strike();
        if (untilThunder >= 0f)
        {
            untilThunder -= dt;
            if (untilThunder < 0f && Thunder is not null && Store.GetInt(SoundSwitchKey) == 0)
                Thunder.Play();
        }
        Flash = Envelope(sinceStrike);
    }

    /// <summary>True while switched on with its object active.</summary>
    public bool Running => IsAlive && Enabled && Object.ActiveInHierarchy;

    private void Strike()
    {
        Strikes++;
        sinceStrike = 0f;
        untilStrike = MinGap + (float)random.NextDouble() * (MaxGap - MinGap);
        untilThunder = 0.35f + (float)random.NextDouble() * 0.8f;
    }

    // Bright, a flicker, bright again, then fading.
    private static float Envelope(float t) => t switch
    {
        < 0.08f => 1f,
        < 0.16f => 0.35f,
        < 0.24f => 0.85f,
        _ => MathF.Max(0f, 0.85f - (t - 0.24f) * 2.5f),
    };
}

/// <summary>
/// Carries the storms' flashes into the scene's lighting: the brightest running storm's flash, or, with none
/// running, the last flash fading out. One per scene, on an object of its own that stays on.
/// </summary>
public sealed class StormLight : Component
{
    private readonly List<Thunderstorm> storms = [];

    public static StormLight For(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            if (root.Get<StormLight>() is { } light)
                return light;
        }
        return scene.Create<StormLight>("Storm Light");
    }

    internal void Add(Thunderstorm storm) => storms.Add(storm);

    protected override void OnLateFrame()
    {
        var flash = -1f;
        for (var i = 0; i < storms.Count; i++)
        {
            if (storms[i].Running)
                flash = MathF.Max(flash, storms[i].Flash);
        }
        var lighting = Scene.Lighting;
        lighting.Flash = flash >= 0f ? flash : MathF.Max(0f, lighting.Flash - 4f * Time.RealDeltaTime);
    }
}
