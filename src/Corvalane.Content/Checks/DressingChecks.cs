using System.Numerics;
using Corvalane.Content.Data;
using Corvalane.Content.Dressing;
using Corvalane.Content.Gameplay;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Level;

namespace Corvalane.Content.Checks;

/// <summary>
/// The checks of the levels' set pieces: each stands off the carriageway its level's route drives and off every
/// other street's, clear of houses and of everything solid the town stands on the pavements (lamp posts, trees,
/// walls), of its own level's stop and of the level's other pieces, and away from where the stop's passengers and zombies walk and the graveyard
/// scene plays. Each problem names the file, the level and the piece.
/// </summary>
public static class DressingChecks
{
    /// <summary>Passengers and the stop's zombies walk within this many metres of the bay's middle.</summary>
    public const float StopClearance = 14f;

    /// <summary>The graveyard scene plays over the last metres of the route.</summary>
    public const float EndClearance = 12f;

    private static string File => $"{ContentFolder.Name}/{DressingTable.FileName}";

    /// <summary>The checks over the built gameplay scene (nothing when its data does not load: building it said why).</summary>
    public static void OfScene(GamePlay g, List<string> problems)
    {
        DressingTable dressing;
        LevelTable levels;
        StreetGraph town;
        try
        {
            dressing = DressingTable.Load();
            levels = LevelTable.Load();
            (_, town) = District.Load();
        }
        catch (ContentException)
        {
            return;
        }
        var bays = new Vector2[levels.Count];
        for (var i = 0; i < bays.Length; i++)
            bays[i] = levels[i].Stop.Ground;
        problems.AddRange(Placement(dressing, DressingBuilder.Roads(levels), bays, p => town.OnCarriageway(p), level => SolidsOf(g, level)));
    }

    /// <summary>Every problem of the pieces' places, against each level's road, stop and the solids it stands among.</summary>
    public static List<string> Placement(DressingTable dressing, IReadOnlyList<Vector2[]> roads, IReadOnlyList<Vector2> stops,
        Func<Vector2, bool> onStreet, Func<int, IReadOnlyList<Collider>> solidsOf)
    {
        var p = new List<string>();
        for (var i = 0; i < dressing.Count && i < roads.Count && i < stops.Count; i++)
        {
            var road = roads[i];
            var carriageway = RouteFrame.Carriageway(road);
            var solids = solidsOf(i);
            var length = RouteFrame.Length(road);
            var placed = new GroundBox[dressing[i].Pieces.Count];
            for (var k = 0; k < dressing[i].Pieces.Count; k++)
            {
                var piece = dressing[i].Pieces[k];
                var where = $"{File}: level {i + 1}: piece {k + 1} \"{piece.Kind}\"";
                var box = placed[k] = Footprint(road, piece);
                var other = Array.FindIndex(placed, 0, k, b => b.Overlaps(box, out _));
                if (other >= 0)
                    p.Add($"{where} stands inside piece {other + 1} \"{dressing[i].Pieces[other].Kind}\"");
                if (Array.Exists(carriageway, c => c.Overlaps(box, out _)))
                    p.Add($"{where} stands on the carriageway the route drives, at {Show(box.Center)}");
                else if (OnAnyStreet(box, onStreet))
                    p.Add($"{where} stands in a street at {Show(box.Center)}");
                foreach (var solid in solids)
                {
                    if (!solid.GroundBox.Overlaps(box, out _))
                        continue;
                    p.Add($"{where} stands inside '{solid.Object.Path}'");
                    break;
                }
                if (Vector2.Distance(box.Center, stops[i]) < StopClearance)
                    p.Add($"{where} stands within {StopClearance:0} m of the bus stop, where the passengers and the zombies walk");
                if (piece.Along > length - EndClearance)
                    p.Add($"{where} stands in the last {EndClearance:0} m of the route ({length:0} m long), where the graveyard scene plays");
            }
        }
        return p;
    }

    /// <summary>The ground a piece covers, up to a head's height.</summary>
    public static GroundBox Footprint(IReadOnlyList<Vector2> road, SetPieceSpec piece)
    {
        var spot = RouteFrame.Place(road, piece);
        var size = SetPieces.Find(piece.Kind)!.Footprint;
        return new GroundBox(spot.Ground, size / 2, spot.Heading * Angles.DegToRad, TownKit.PavementTop, 2f);
    }

    // A piece's corners, drawn in a little, on any street of the town.
    private static bool OnAnyStreet(in GroundBox box, Func<Vector2, bool> onStreet)
    {
        var (right, forward) = (box.Right * MathF.Max(0, box.Half.X - 0.3f), box.Forward * MathF.Max(0, box.Half.Y - 0.3f));
        return onStreet(box.Center + right + forward) || onStreet(box.Center + right - forward) ||
               onStreet(box.Center - right + forward) || onStreet(box.Center - right - forward);
    }

    // What a piece must not stand in: the town's solids above kerb height and those of the level's own content,
    // other than set pieces.
    private static IReadOnlyList<Collider> SolidsOf(GamePlay g, int level)
    {
        var solids = new List<Collider>();
        foreach (var c in g.Scene.AllComponents)
        {
            if (c is not Collider { IsTrigger: false, Body: null } solid || solid.GroundBox.MaxY <= TownKit.KerbSolidHeight + 0.05f)
                continue;
            var owner = LevelOf(g, solid.Object, out var dressed);
            if (!dressed && (owner < 0 || owner == level))
                solids.Add(solid);
        }
        return solids;
    }

    private static int LevelOf(GamePlay g, SceneObject o, out bool dressed)
    {
        dressed = false;
        for (var at = o; at is not null; at = at.Parent)
        {
            dressed |= at.Name == DressingBuilder.RootName;
            var index = g.Levels_Container.IndexOf(at);
            if (index >= 0)
                return index;
        }
        return -1;
    }

    private static string Show(Vector2 p) => FormattableString.Invariant($"({p.X:0.#}, {p.Y:0.#})");
}
