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

    /// <summary>The most cells the grid lays out as one array (a town of a few kilometres); a larger spread is looked up by key.</summary>
    private const int MaxDenseCells = 1 << 18;

    // Each entry's bounds on the ground are widened by this much, so a box that touches a rectangle by a rounding
    // error still counts as meeting it.
    private const float BoundsSlack = 1e-3f;

    private readonly Dictionary<long, List<int>> cells = [];
    private readonly List<Collider> entries = [];
    private readonly List<GroundBox> boxes = [];
    private readonly List<Vector2> lows = [];
    private readonly List<Vector2> highs = [];
    private readonly List<int> stamps = [];
    private readonly Stack<List<int>> spareCells = new();
    private int stamp;

    // The cells laid out as one array over the cells in use, made at the first query after a change: a query then
    // indexes it instead of looking each cell up by key.
    private List<int>?[] dense = [];
    private int denseX0, denseZ0, denseWidth, denseDepth;
    private bool denseStale = true;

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
        lows.Clear();
        highs.Clear();
        stamps.Clear();
        denseStale = true;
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
        lows.Add(min - new Vector2(BoundsSlack));
        highs.Add(max + new Vector2(BoundsSlack));
        stamps.Add(0);
        denseStale = true;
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
    public void Query(Vector2 min, Vector2 max, List<int> into) => Query(min, max, into, boundsMeet: false);

    /// <summary>
    /// As <see cref="Query(Vector2, Vector2, List{int})"/>, keeping only the entries whose own bounds meet the
    /// rectangle: for a question about the rectangle alone (a ray's segment, a fixed box), not for one whose box
    /// moves while it works through the entries.
    /// </summary>
    public void QueryMeeting(Vector2 min, Vector2 max, List<int> into) => Query(min, max, into, boundsMeet: true);

    private void Query(Vector2 min, Vector2 max, List<int> into, bool boundsMeet)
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
            {
                if (!boundsMeet || Meets(e, min, max))
                    into.Add(e);
            }
            return;
        }
        if (denseStale)
            LayOut();
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (CellAt(x, z) is not { } list)
                    continue;
                for (var i = 0; i < list.Count; i++)
                {
                    var e = list[i];
                    if (stamps[e] == stamp)
                        continue;
                    stamps[e] = stamp;
                    if (!boundsMeet || Meets(e, min, max))
                        into.Add(e);
                }
            }
        }
    }

    private bool Meets(int e, Vector2 min, Vector2 max)
    {
        var lo = lows[e];
        var hi = highs[e];
        return hi.X >= min.X && lo.X <= max.X && hi.Y >= min.Y && lo.Y <= max.Y;
    }

    private List<int>? CellAt(int x, int z)
    {
        if (denseWidth == 0)
            return cells.TryGetValue(Key(x, z), out var keyed) ? keyed : null;
        var dx = x - denseX0;
        var dz = z - denseZ0;
        if ((uint)dx >= (uint)denseWidth || (uint)dz >= (uint)denseDepth)
            return null;
        return dense[dx * denseDepth + dz];
    }

    // Lays the cells in use out as one array over their bounds (kept for the next lay-out when it is big enough),
    // unless they spread too far for one array; then cells are looked up by key.
    private void LayOut()
    {
        denseStale = false;
        Array.Clear(dense);
        denseWidth = denseDepth = 0;
        if (cells.Count == 0)
            return;
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var key in cells.Keys)
        {
            var (x, z) = ((int)(key >> 32), (int)(uint)key);
            x0 = Math.Min(x0, x);
            z0 = Math.Min(z0, z);
            x1 = Math.Max(x1, x);
            z1 = Math.Max(z1, z);
        }
        var area = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (area > MaxDenseCells)
            return;
        if (dense.Length < area)
            dense = new List<int>?[area];
        (denseX0, denseZ0, denseWidth, denseDepth) = (x0, z0, x1 - x0 + 1, z1 - z0 + 1);
        foreach (var (key, list) in cells)
            dense[((int)(key >> 32) - x0) * denseDepth + ((int)(uint)key - z0)] = list;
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
