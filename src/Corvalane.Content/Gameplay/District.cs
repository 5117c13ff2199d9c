using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// The town the levels are driven in, built from content/town.json: its streets as a graph, the blocks they
/// enclose filled by the block generator, the park, the bus depot and the graveyard on the north edge. The levels'
/// spawn points, stops and routes (content/levels/) stand on its streets.
/// </summary>
public static class District
{
    /// <summary>The width of the town's streets, kerb to kerb, as the stops and the end gates are laid out for.</summary>
    public const float RoadWidth = 7f;

    /// <summary>The lane width the stops' bays and the traffic's loops are laid out for.</summary>
    public const float LaneWidth = 3.5f;

    /// <summary>Reads the town's file and its street graph (a problem of the file throws, naming it).</summary>
    public static (TownFile File, StreetGraph Graph) Load()
    {
        var file = TownFile.Load();
        return (file, new StreetGraph(file));
    }

    /// <summary>Builds the town; returns its file and street graph for the builders that stand things in it.</summary>
    public static (TownFile File, StreetGraph Graph) Build(Scene scene)
    {
        var (file, graph) = Load();
        TownBuilder.Build(scene, file, graph);
        return (file, graph);
    }

    /// <summary>Where the graveyard's gates stand, each facing into the graveyard.</summary>
    public static Vector3[] Gates(TownFile file) => Landmarks.Gates(file.Graveyard);
}
