/*
 * Checks the light map that lamps cast on the ground, by building a headless scene and reading
 * texels back. Town places identical white lamps and hands each to a GroundLight, whose texels
 * exist only after Refresh has run. Refresh returns true when it remade the map and false when
 * nothing had changed, so both tests follow its result as lamps shine or go dark. LightAt turns a
 * world point into a texel and undoes the stored scaling.
 */
using System.Numerics;
using Corvalane.Desktop.Rendering;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Tests;

public class GroundLightTests
{
    private static (Scene Scene, GroundLight Map, LampLight[] Lamps) Town(params Vector3[] at)
    {
        var host = new HeadlessHost();
        host.Runtime.Register("S", s =>
        {
            foreach (var p in at)
            {
                var lamp = s.Create<LampLight>("Lamp");
                lamp.Object.Placement.LocalPosition = p;
                lamp.Color = new Rgba(255, 255, 255);
                lamp.Range = 10f;
                lamp.Intensity = 1f;
            }
        });
        host.Load("S");
        var scene = host.Runtime.Scene!;
        var map = new GroundLight();
        var lamps = scene.AllComponents.OfType<LampLight>().ToArray();
        foreach (var lamp in lamps)
            map.Add(lamp);
        return (scene, map, lamps);
    }

    // The stored (halved) red value of the texel over a world point.
    private static float LightAt(GroundLight map, float x, float z)
    {
        // Origin.Y holds the map's world z. The point must lie on the map, as nothing here checks
        // the index.
        var tx = (int)((x - map.Origin.X) / map.TexelSize);
        var tz = (int)((z - map.Origin.Y) / map.TexelSize);
        return map.Pixels[(tz * map.Width + tx) * 4] / 255f / GroundLight.StoredScale;
    }

    [Fact]
    public void A_lamp_lights_the_ground_under_it_as_the_lit_shader_would_and_nothing_past_its_range()
    {
        var (_, map, _) = Town(new Vector3(20f, 6f, -5f));
        Assert.True(map.Refresh());
        var h = 6f - GroundLight.GroundHeight;
        // Under the lamp: fall = 1 - h²/r², facing = 1.
        var under = MathF.Pow(1f - h * h / 100f, 2f);
        Assert.Equal(under, LightAt(map, 20.1f, -4.9f), 1);
        Assert.True(LightAt(map, 24f, -5f) < LightAt(map, 21f, -5f));
        Assert.Equal(0f, LightAt(map, 29.9f, -5f), 2);
        Assert.Equal(0f, LightAt(map, 13f, -12f), 2);
        // No lamp changed since the first Refresh, so there is nothing to remake.
        Assert.False(map.Refresh());
    }

    [Fact]
    public void Switching_lamps_off_remakes_the_map_and_with_none_shining_it_is_empty()
    {
        var (_, map, lamps) = Town(new Vector3(0f, 5f, 0f), new Vector3(100f, 5f, 40f));
        map.Refresh();
        var bothWide = map.Width;
        // Two lamps of range 10 set 100 apart reach over up to 120 units in x; one alone reaches
        // over 20, hence the drop below 50 texels further down.
        Assert.True(bothWide >= 200);

        lamps[1].Object.SetActive(false);
        Assert.True(map.Refresh());
        Assert.True(map.Width < 50);
        Assert.True(LightAt(map, 0f, 0f) > 0.5f);

        lamps[0].Enabled = false;
        Assert.True(map.Refresh());
        Assert.Equal(0, map.Width);
        Assert.Empty(map.Pixels);
    }
}
