using System.Numerics;

namespace Corvalane.Engine.Physics;

/// <summary>
/// Solid colliders that never move, bucketed in square cells of the ground plane with their boxes cached,
/// so a body or a ray looks only at the few near it. Rebuilt when colliders are added.
/// <para>
/// The grid has an edge and a largest piece, so that no placement or size makes a step unbounded: a collider
/// outside <see cref="Extent"/>, covering more ground than a town block (<see cref="MaxArea"/>) or longer than
/// <see cref="MaxSide"/> is refused with the reason, and every query looks only at cells inside the edge.
/// </para>
/// </summary>
internal sealed class StaticGrid
{
    private const float CellSize = 8f;

    /// <summary>Half the side of the square the grid covers, in metres from the world's origin.</summary>
    public const float Extent = 4096f;

    /// <summary>The most ground one collider may cover: a town block and the streets round it (96 m by 96 m).</summary>
    public const float MaxArea = 96f * 96f;

    /// <summary>The longest side of one collider (a kerb or a hedge along a whole street is one piece).</summary>
    public const float MaxSide = 1024f;

    private const float EdgeCell = Extent / CellSize;

    private readonly Dictionary<long, List<int>> cells = [];
    private readonly List<Collider> entries = [];
    private readonly List<GroundBox> boxes = [];
    private readonly List<int> stamps = [];
    private readonly Stack<List<int>> spareCells = new();
    private int stamp;

    public int Count => entries.Count;

    public Collider Collider(int i) => entries[i];

    public ref readonly GroundBox Box(int i) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(boxes)[i];

    public void Clear()
    {
        foreach (var list in cells.Values)
        {
            list.Clear();
            spareCells.Push(list);
        }
        cells.Clear();
        entries.Clear();
        boxes.Clear();
        stamps.Clear();
    }

    /// <summary>Files a collider; returns why it was refused (and leaves it out), or null.</summary>
    public string? Add(Collider c)
    {
        var box = c.GroundBox;
        var reach = new Vector2(
            MathF.Abs(box.Right.X) * box.Half.X + MathF.Abs(box.Forward.X) * box.Half.Y,
            MathF.Abs(box.Right.Y) * box.Half.X + MathF.Abs(box.Forward.Y) * box.Half.Y);
        var min = box.Center - reach;
        var max = box.Center + reach;
        if (!(float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y)) ||
            min.X < -Extent || min.Y < -Extent || max.X > Extent || max.Y > Extent)
            return $"it lies outside the world's {2 * Extent:0} m square (at {box.Center.X}, {box.Center.Y})";
        if (4 * box.Half.X * box.Half.Y > MaxArea || 2 * MathF.Max(box.Half.X, box.Half.Y) > MaxSide)
            return $"it covers more ground than a town block ({2 * box.Half.X} m by {2 * box.Half.Y} m)";
        Range(min, max, out var x0, out var z0, out var x1, out var z1);
        var index = entries.Count;
        entries.Add(c);
        boxes.Add(box);
        stamps.Add(0);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = spareCells.Count > 0 ? spareCells.Pop() : [];
                    cells[key] = list;
                }
                list.Add(index);
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with every entry whose cells meet the rectangle, each once.</summary>
    public void Query(Vector2 min, Vector2 max, List<int> into)
    {
        into.Clear();
        // NaN compares false: a box gone to NaN meets nothing.
        if (entries.Count == 0 || !(min.X <= max.X && min.Y <= max.Y))
            return;
        stamp++;
        Range(min, max, out var x0, out var z0, out var x1, out var z1);
        // A rectangle wider than the grid is full: every entry, without walking empty cells.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > cells.Count)
        {
            for (var e = 0; e < entries.Count; e++)
                into.Add(e);
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list))
                    continue;
                for (var i = 0; i < list.Count; i++)
                {
                    var e = list[i];
                    if (stamps[e] == stamp)
                        continue;
                    stamps[e] = stamp;
                    into.Add(e);
                }
            }
        }
    }

    /// <summary>The cells a rectangle meets, cut to the grid's edge.</summary>
    private static void Range(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(min.X);
        z0 = Cell(min.Y);
        x1 = Cell(max.X);
        z1 = Cell(max.Y);
    }

    private static int Cell(float at) => (int)Math.Clamp(MathF.Floor(at / CellSize), -EdgeCell - 1, EdgeCell);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
