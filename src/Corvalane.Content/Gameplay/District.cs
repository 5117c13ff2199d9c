using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// The first district of the town: three by three blocks of the town kit, two-lane streets 80 m apart.
/// Streets run north-south at x = -120, -40, 40, 120 and east-west at z = 0, 80, 160, 240; the levels'
/// spawn points (content/levels/) stand on them.
/// </summary>
public static class District
{
    public static readonly TownLayout Layout = new() { Columns = 3, Rows = 3, BlockSize = 73f, Seed = 7 };

    /// <summary>South-west corner of the district, so that the streets fall on round numbers.</summary>
    public static readonly Vector3 Origin = new(-120f - Layout.RoadWidth / 2, 0, -Layout.RoadWidth / 2);

    public static float RoadWidth => Layout.RoadWidth;

    public static IReadOnlyList<float> StreetsX { get; } = Streets(Origin.X, Layout.Columns);

    public static IReadOnlyList<float> StreetsZ { get; } = Streets(Origin.Z, Layout.Rows);

    public static SceneObject Build(Scene scene) => TownKit.BuildTown(scene, Origin, Layout);

    private static float[] Streets(float origin, int blocks)
    {
        var at = new float[blocks + 1];
        for (var i = 0; i <= blocks; i++)
            at[i] = origin + TownKit.StreetX(Layout, i);
        return at;
    }
}
