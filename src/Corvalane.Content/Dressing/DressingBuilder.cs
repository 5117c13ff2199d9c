using System.Numerics;
using Corvalane.Content.Gameplay;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Game.Level;

namespace Corvalane.Content.Dressing;

/// <summary>
/// Dresses each level from content/dressing.json: its night on the level's object, and its set pieces under the
/// level's "Set Dressing", placed along the level's road, so only the level being played shows its own.
/// </summary>
public static class DressingBuilder
{
    public const string RootName = "Set Dressing";

    /// <summary>Each level's road (the spawn, the corners, the end) from its level file.</summary>
    public static Vector2[][] Roads(IReadOnlyList<LevelSpec> levels)
    {
        var roads = new Vector2[levels.Count][];
        for (var i = 0; i < roads.Length; i++)
            roads[i] = levels[i].Road();
        return roads;
    }

    public static void Build(Scene s, GamePlay game, DressingTable dressing, IReadOnlyList<Vector2[]> roads)
    {
        for (var i = 0; i < dressing.Count && i < roads.Count && i < game.Levels_Container.Count; i++)
        {
            var level = game.Levels_Container[i];
            NightMood.Fit(level, dressing[i].Theme, dressing[i].Mood);
            var root = s.Create(RootName, level);
            var pieces = dressing[i].Pieces;
            for (var k = 0; k < pieces.Count; k++)
                BuildPiece(s, root, roads[i], pieces[k], i * 31 + k, k + 1);
        }
    }

    private static void BuildPiece(Scene s, SceneObject parent, Vector2[] road, SetPieceSpec spec, int variant, int number)
    {
        var kind = SetPieces.Find(spec.Kind)!;
        var spot = RouteFrame.Place(road, spec);
        var o = Parts.Place(s, $"{spec.Kind} {number}", parent, spot.Position(TownKit.PavementTop), spot.Heading);
        kind.Build(new PieceKit(o, variant));
    }
}
