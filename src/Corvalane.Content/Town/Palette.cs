/*
 * Holds the colours that the town's building code hands to the calls in Parts, which set them as
 * the Color of a model part. Single colours are picked by name, while Walls and Roofs are sets
 * that TownBuilder indexes with numbers from its seeded random source.
 */
using Corvalane.Engine;

namespace Corvalane.Content.Town;

/// <summary>The town's colours: dusk asphalt and pavements, muted houses, warm lamps.</summary>
public static class Palette
{
    public static readonly Rgba Asphalt = new(52, 52, 58);
    public static readonly Rgba LaneMark = new(226, 222, 204);
    public static readonly Rgba EdgeMark = new(214, 190, 96);
    public static readonly Rgba Kerb = new(150, 146, 138);
    public static readonly Rgba Pavement = new(128, 120, 106);
    /// <summary>
    /// Colours the four ground pieces laid round the outside of the town, where TownBuilder pairs
    /// it with the grass pattern.
    /// </summary>
    public static readonly Rgba Grass = new(62, 72, 40);
    public static readonly Rgba Soil = new(66, 54, 42);
    public static readonly Rgba Trunk = new(74, 56, 40);
    public static readonly Rgba Leaves = new(48, 74, 44);
    /// <summary>
    /// Also the boundary hedge's colour, so a change here reaches more than trees.
    /// </summary>
    public static readonly Rgba LeavesDark = new(38, 60, 40);
    public static readonly Rgba Post = new(46, 48, 54);
    public static readonly Rgba LampGlow = new(255, 214, 140);
    public static readonly Rgba Glass = new(34, 40, 56);
    public static readonly Rgba LitWindow = new(255, 206, 120);
    public static readonly Rgba Door = new(70, 46, 34);
    public static readonly Rgba Tyre = new(24, 24, 26);
    public static readonly Rgba Hub = new(150, 150, 156);
    public static readonly Rgba Headlight = new(255, 244, 210);
    public static readonly Rgba TailLight = new(200, 30, 30);
    /// <summary>A vehicle's cabin inside: dashboard and pillars.</summary>
    public static readonly Rgba Cabin = new(40, 40, 46);

    /// <summary>House walls: muted brick, ochre, teal and cream, with a darker and a lighter of each.</summary>
    public static readonly Rgba[] Walls =
    [
        new(142, 74, 60), new(120, 62, 52), new(184, 137, 58), new(160, 118, 62),
        new(63, 111, 108), new(78, 126, 118), new(216, 203, 168), new(196, 184, 150),
    ];

    /// <summary>
    /// OutskirtRow draws the roof index separately from the wall's, bounded by this array's Length,
    /// so roofs and walls mix freely. Keep at least one entry, or there is nothing to index.
    /// </summary>
    public static readonly Rgba[] Roofs = [new(70, 44, 40), new(58, 58, 66), new(86, 60, 44), new(48, 52, 50)];
}
