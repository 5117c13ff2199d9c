using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalane.Engine;

namespace Corvalane.Packages.Minimap;

/// <summary>
/// The corner map of the loaded scene: the world rectangle it shows (on the ground plane, X and Z), the streets
/// drawn as its background, and the icons of the scene's objects. The host draws it; nothing here draws.
/// </summary>
public sealed class MinimapArea
{
    // One map per scene, kept with the scene and gone with it; a new load of a scene starts an empty map.
    private static readonly ConditionalWeakTable<Scene, MinimapArea> Maps = [];
    private readonly List<MinimapIcon> icons = [];
    private readonly List<MinimapStreet> streets = [];

    /// <summary>The map of a scene (the scene being built, or the one an icon or a view belongs to).</summary>
    public static MinimapArea Of(Scene scene) => Maps.GetValue(scene, static _ => new MinimapArea());

    /// <summary>South-west corner of the mapped ground (world X, Z).</summary>
    public Vector2 Min { get; private set; }

    /// <summary>North-east corner of the mapped ground (world X, Z).</summary>
    public Vector2 Max { get; private set; }

    /// <summary>False until the content gives the map its rectangle: the host then draws no map.</summary>
    public bool HasArea => Max.X > Min.X && Max.Y > Min.Y;

    public IReadOnlyList<MinimapIcon> Icons => icons;
    public IReadOnlyList<MinimapStreet> Streets => streets;

    /// <summary>Sets the mapped rectangle; a rectangle without area is refused.</summary>
    public void SetArea(Vector2 min, Vector2 max)
    {
        if (!(max.X > min.X && max.Y > min.Y))
            throw new ArgumentException($"the map's rectangle {min}..{max} has no area");
        Min = min;
        Max = max;
    }

    /// <summary>Adds a straight street of the given width between two ground points.</summary>
    public void AddStreet(Vector2 from, Vector2 to, float width) => streets.Add(new MinimapStreet(from, to, width));

    /// <summary>Where a world position falls on the map, 0 to 1 from the south-west corner (outside: beyond 0..1).</summary>
    public Vector2 ToMap(Vector3 world) =>
        new((world.X - Min.X) / (Max.X - Min.X), (world.Z - Min.Y) / (Max.Y - Min.Y));

    internal void Add(MinimapIcon icon) => icons.Add(icon);
}

/// <summary>A street of the map: a straight band between two ground points.</summary>
public readonly record struct MinimapStreet(Vector2 From, Vector2 To, float Width);
