using System.Numerics;

namespace Corvalane.Content.Town;

/// <summary>One street of the town: its centre line from its west or south end to its east or north end.</summary>
public sealed record Street(string Name, Vector2 A, Vector2 B, bool AlongZ, int LanesEachWay, float LaneWidth,
    float PavementWidth)
{
    public float RoadWidth => 2 * LanesEachWay * LaneWidth;

    public float HalfWidth => LanesEachWay * LaneWidth;

    /// <summary>Where the street runs across the town: its x when it runs north-south, else its z.</summary>
    public float Across => AlongZ ? A.X : A.Y;

    public float Start => AlongZ ? A.Y : A.X;

    public float End => AlongZ ? B.Y : B.X;

    /// <summary>The carriageway, its ends carried on through the junctions they meet.</summary>
    public (Vector2 Min, Vector2 Max) Carriageway => Box(HalfWidth);

    /// <summary>The carriageway with its pavements on both sides.</summary>
    public (Vector2 Min, Vector2 Max) Footprint => Box(HalfWidth + PavementWidth);

    public bool Covers(float along) => along >= Start && along <= End;

    private (Vector2, Vector2) Box(float half) => AlongZ
        ? (new Vector2(A.X - half, A.Y - HalfWidth), new Vector2(A.X + half, B.Y + HalfWidth))
        : (new Vector2(A.X - HalfWidth, A.Y - half), new Vector2(B.X + HalfWidth, A.Y + half));

    /// <summary>The street as the town builder draws it: width and lanes.</summary>
    public TownLayout Layout => new() { LanesEachWay = LanesEachWay, LaneWidth = LaneWidth, PavementWidth = PavementWidth };
}

/// <summary>
/// A block of the town: the ground its streets enclose, from kerb to kerb, and the pavement along each side
/// (south, east, north, west), as wide as the street on that side gives it.
/// </summary>
public sealed record Block(int Number, Vector2 Min, Vector2 Max, float PavementS, float PavementE, float PavementN, float PavementW)
{
    public Vector2 Centre => (Min + Max) / 2;

    public Vector2 Size => Max - Min;

    /// <summary>The ground inside the pavements, where the houses and the yard stand.</summary>
    public (Vector2 Min, Vector2 Max) Inner => (Min + new Vector2(PavementW, PavementS), Max - new Vector2(PavementE, PavementN));

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>
    /// The loop round the block in the lane next to its kerb, the block on the driver's right (clockwise seen from
    /// above), as its four corners.
    /// </summary>
    public Vector3[] Loop(float laneWidth)
    {
        var (min, max) = (Min - new Vector2(laneWidth / 2), Max + new Vector2(laneWidth / 2));
        return [new(min.X, 0, min.Y), new(min.X, 0, max.Y), new(max.X, 0, max.Y), new(max.X, 0, min.Y)];
    }
}

/// <summary>
/// The town's streets read from its file, and what follows from them: the blocks they enclose, the town's bounds,
/// and the questions the builders and the level checks ask (is a point on a carriageway, which street runs by it).
/// Blocks are found on the grid of every junction's x and z: cells not parted by a street make one area; an area
/// that reaches the grid's edge through a gap lies outside the town, and every other one must be a rectangle.
/// </summary>
public sealed class StreetGraph
{
    private readonly List<Street> streets = [];
    private readonly List<Block> blocks = [];
    private string? firstProblem;

    public StreetGraph(TownFile file) : this(file, null)
    {
    }

    /// <param name="problems">Where a town whose streets enclose a ground that is no rectangle is reported;
    /// without it such a town throws.</param>
    internal StreetGraph(TownFile file, List<string>? problems)
    {
        var at = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        foreach (var j in file.Junctions)
            at.TryAdd(j.Name, j.At);
        for (var i = 0; i < file.Streets.Count; i++)
        {
            var s = file.Streets[i];
            var (a, b) = (at[s.From], at[s.To]);
            var alongZ = a.X == b.X;
            if ((alongZ ? a.Y > b.Y : a.X > b.X))
                (a, b) = (b, a);
            streets.Add(new Street($"street {i + 1} (\"{s.From}\" to \"{s.To}\")", a, b, alongZ, s.LanesEachWay, s.LaneWidth,
                s.PavementWidth));
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in streets)
        {
            var (lo, hi) = s.Carriageway;
            (min, max) = (Vector2.Min(min, lo), Vector2.Max(max, hi));
        }
        (Min, Max) = (min, max);
        FindBlocks(file, problems ?? []);
        // The file's own check reports this; a graph made of a file that was never checked cannot go on.
        if (problems is null && firstProblem is { } first)
            throw new InvalidOperationException(first);
    }

    public IReadOnlyList<Street> Streets => streets;

    public IReadOnlyList<Block> Blocks => blocks;

    /// <summary>The corners of the ground the carriageways cover, all streets together.</summary>
    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>True on the carriageway of one of the streets, or within <paramref name="edge"/> metres of it.</summary>
    public bool OnCarriageway(Vector2 p, float edge = 0f)
    {
        foreach (var s in streets)
        {
            var (lo, hi) = s.Carriageway;
            if (p.X >= lo.X - edge && p.X <= hi.X + edge && p.Y >= lo.Y - edge && p.Y <= hi.Y + edge)
                return true;
        }
        return false;
    }

    /// <summary>True on a carriageway or a pavement: where no house, tree or place of the town may stand.</summary>
    public bool OnStreetOrPavement(Vector2 min, Vector2 max)
    {
        foreach (var s in streets)
        {
            var (lo, hi) = s.Footprint;
            if (min.X < hi.X && max.X > lo.X && min.Y < hi.Y && max.Y > lo.Y)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The street running by a point the way a vehicle heads (north-south when <paramref name="alongZ"/>), the one
    /// whose centre line lies nearest it among those that reach it; null when none does.
    /// </summary>
    public Street? StreetBy(Vector2 p, bool alongZ)
    {
        Street? best = null;
        var bestOff = float.MaxValue;
        foreach (var s in streets)
        {
            if (s.AlongZ != alongZ || !s.Covers(alongZ ? p.Y : p.X))
                continue;
            var off = MathF.Abs((alongZ ? p.X : p.Y) - s.Across);
            if (off < bestOff)
                (best, bestOff) = (s, off);
        }
        return best;
    }

    /// <summary>The east-west street whose far pavement edge lies within <paramref name="gap"/> metres south of a point.</summary>
    public Street? StreetBelow(Vector2 p, float gap)
    {
        foreach (var s in streets)
        {
            if (s.AlongZ || p.X < s.A.X - s.HalfWidth || p.X > s.B.X + s.HalfWidth)
                continue;
            var edge = s.Across + s.HalfWidth + s.PavementWidth;
            if (p.Y >= edge - 0.01f && p.Y - edge <= gap)
                return s;
        }
        return null;
    }

    /// <summary>The block that holds a point, if any.</summary>
    public Block? BlockAt(Vector2 p)
    {
        foreach (var b in blocks)
        {
            if (b.Contains(p))
                return b;
        }
        return null;
    }

    // ---- blocks ----

    private void FindBlocks(TownFile file, List<string> problems)
    {
        var xs = Lines(file, x: true);
        var zs = Lines(file, x: false);
        var (nx, nz) = (xs.Length - 1, zs.Length - 1);
        if (nx < 1 || nz < 1)
            return;
        // Each cell of the grid starts as its own area; cells not parted by a street join.
        var area = new int[nx * nz];
        for (var i = 0; i < area.Length; i++)
            area[i] = i;
        int Find(int c) => area[c] == c ? c : area[c] = Find(area[c]);
        void Join(int a, int b) => area[Find(a)] = Find(b);
        var outside = new bool[nx * nz];
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var c = j * nx + i;
                var westOpen = !Parted(alongZ: true, xs[i], zs[j], zs[j + 1]);
                var southOpen = !Parted(alongZ: false, zs[j], xs[i], xs[i + 1]);
                if (westOpen && i > 0)
                    Join(c, c - 1);
                if (southOpen && j > 0)
                    Join(c, c - nx);
                outside[c] |= (westOpen && i == 0) || (southOpen && j == 0) ||
                              (i == nx - 1 && !Parted(alongZ: true, xs[i + 1], zs[j], zs[j + 1])) ||
                              (j == nz - 1 && !Parted(alongZ: false, zs[j + 1], xs[i], xs[i + 1]));
            }
        }
        var cells = new Dictionary<int, List<int>>();
        for (var c = 0; c < area.Length; c++)
        {
            var root = Find(c);
            if (!cells.TryGetValue(root, out var list))
                cells[root] = list = [];
            list.Add(c);
        }
        var roots = cells.Keys.ToList();
        roots.Sort();
        foreach (var root in roots)
        {
            var list = cells[root];
            if (list.Exists(c => outside[c]))
                continue;
            var (i0, j0, i1, j1) = (int.MaxValue, int.MaxValue, -1, -1);
            foreach (var c in list)
                (i0, j0, i1, j1) = (Math.Min(i0, c % nx), Math.Min(j0, c / nx), Math.Max(i1, c % nx), Math.Max(j1, c / nx));
            var from = new Vector2(xs[i0], zs[j0]);
            var to = new Vector2(xs[i1 + 1], zs[j1 + 1]);
            if ((i1 - i0 + 1) * (j1 - j0 + 1) != list.Count)
            {
                Problem(problems, $"the streets round {Show(from)} to {Show(to)} enclose ground that is not a rectangle; add a street that parts it");
                continue;
            }
            AddBlock(from, to, problems);
        }
    }

    private void AddBlock(Vector2 from, Vector2 to, List<string> problems)
    {
        var south = Side(alongZ: false, from.Y, from.X, to.X);
        var north = Side(alongZ: false, to.Y, from.X, to.X);
        var west = Side(alongZ: true, from.X, from.Y, to.Y);
        var east = Side(alongZ: true, to.X, from.Y, to.Y);
        var min = new Vector2(from.X + west.HalfWidth, from.Y + south.HalfWidth);
        var max = new Vector2(to.X - east.HalfWidth, to.Y - north.HalfWidth);
        var block = new Block(blocks.Count + 1, min, max, south.PavementWidth, east.PavementWidth, north.PavementWidth,
            west.PavementWidth);
        var (innerMin, innerMax) = block.Inner;
        if (innerMax.X - innerMin.X < 12f || innerMax.Y - innerMin.Y < 12f)
        {
            Problem(problems, $"the block from {Show(min)} to {Show(max)} is too small: its ground inside the pavements must be at least 12 m each way");
            return;
        }
        blocks.Add(block);
    }

    private void Problem(List<string> problems, string text)
    {
        text = $"streets: {text}";
        problems.Add(text);
        firstProblem ??= text;
    }

    // The street along one side of a block (the widest, where several share it).
    private Street Side(bool alongZ, float across, float from, float to)
    {
        Street? best = null;
        foreach (var s in streets)
        {
            if (s.AlongZ == alongZ && s.Across == across && s.Start < to && s.End > from &&
                (best is null || s.HalfWidth + s.PavementWidth > best.HalfWidth + best.PavementWidth))
                best = s;
        }
        return best!;
    }

    // True when streets running the given way along the line cover it whole from one point to the other.
    private bool Parted(bool alongZ, float across, float from, float to)
    {
        var reached = from;
        var moved = true;
        while (reached < to && moved)
        {
            moved = false;
            foreach (var s in streets)
            {
                if (s.AlongZ == alongZ && s.Across == across && s.Start <= reached && s.End > reached)
                {
                    reached = s.End;
                    moved = true;
                }
            }
        }
        return reached >= to;
    }

    private static float[] Lines(TownFile file, bool x)
    {
        var set = new SortedSet<float>();
        foreach (var j in file.Junctions)
            set.Add(x ? j.X : j.Z);
        return [.. set];
    }

    private static string Show(Vector2 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##})");
}
