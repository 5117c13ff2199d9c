using Corvalane.Engine;

namespace Corvalane.Content.Dressing;

/// <summary>A level's night, on the level's own object: switching the level on lights the scene its way.</summary>
public sealed class NightMood : Component
{
    /// <summary>The word the level's look is known by ("cold mist").</summary>
    public string Theme = "";
    public Rgba SkyTop;
    public Rgba SkyHorizon;
    public Rgba FogColor;
    public float FogStart;
    public float FogEnd;
    public Rgba MoonColor;
    public Rgba Ambient;

    protected override void OnActivated()
    {
        var light = Scene.Lighting;
        light.SkyTop = SkyTop;
        light.SkyHorizon = SkyHorizon;
        light.FogColor = FogColor;
        light.FogStart = FogStart;
        light.FogEnd = FogEnd;
        light.SunColor = MoonColor;
        light.Ambient = Ambient;
    }

    public static NightMood Fit(SceneObject level, string theme, NightMoodSpec spec)
    {
        var mood = level.Add<NightMood>();
        mood.Theme = theme;
        mood.SkyTop = spec.SkyTop;
        mood.SkyHorizon = spec.SkyHorizon;
        mood.FogColor = spec.Fog;
        mood.FogStart = spec.FogStart;
        mood.FogEnd = spec.FogEnd;
        mood.MoonColor = spec.Moon;
        mood.Ambient = spec.Ambient;
        return mood;
    }
}
