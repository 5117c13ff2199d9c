namespace Corvalane.Content.Town;

/// <summary>
/// The shape of a piece of town: a grid of blocks with streets between and around them. Metres throughout;
/// the defaults are a two-lane town (one lane each way) with 48 m blocks.
/// </summary>
public sealed record TownLayout
{
    public int Columns { get; init; } = 2;
    public int Rows { get; init; } = 2;

    /// <summary>Side of a block from kerb to kerb.</summary>
    public float BlockSize { get; init; } = 48f;

    public int LanesEachWay { get; init; } = 1;
    public float LaneWidth { get; init; } = 3.5f;
    public float PavementWidth { get; init; } = 2.5f;

    /// <summary>Distance between street lamps along a kerb.</summary>
    public float LampSpacing { get; init; } = 20f;

    /// <summary>How deep the houses are, front to back.</summary>
    public float HouseDepth { get; init; } = 10f;

    /// <summary>Which houses, trees and colours the town gets: the same seed builds the same town on every load.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A hedge round the outside of the town keeps vehicles in.</summary>
    public bool Boundary { get; init; } = true;

    public float RoadWidth => 2 * LanesEachWay * LaneWidth;

    /// <summary>From one street's centre line to the next.</summary>
    public float Pitch => BlockSize + RoadWidth;

    /// <summary>Extent of the town on the ground, outer streets included (boundary pavement excluded).</summary>
    public float Width => Columns * Pitch + RoadWidth;

    public float Depth => Rows * Pitch + RoadWidth;
}
