using System.Numerics;

namespace Corvalane.Engine.Physics;

/// <summary>
/// Solid colliders that never move, bucketed in square cells of the ground plane with their boxes cached,
/// so a body or a ray looks only at the few near it. Rebuilt when colliders are added.
/// </summary>
internal sealed class StaticGrid
{
    private const float CellSize = 8f;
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

    public void Add(Collider c)
    {
        var index = entries.Count;
        var box = c.GroundBox;
        entries.Add(c);
        boxes.Add(box);
        stamps.Add(0);
        var r = box.Radius;
        Range(box.Center - new Vector2(r), box.Center + new Vector2(r), out var x0, out var z0, out var x1, out var z1);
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
    }

    /// <summary>Fills <paramref name="into"/> with every entry whose cells meet the rectangle, each once.</summary>
    public void Query(Vector2 min, Vector2 max, List<int> into)
    {
        into.Clear();
        if (entries.Count == 0)
            return;
        stamp++;
        Range(min, max, out var x0, out var z0, out var x1, out var z1);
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

    private static void Range(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(min.X / CellSize);
        z0 = (int)MathF.Floor(min.Y / CellSize);
        x1 = (int)MathF.Floor(max.X / CellSize);
        z1 = (int)MathF.Floor(max.Y / CellSize);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
