using System.Numerics;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// A small depth picture of the view made on the CPU from the big boxes of the town (house bodies), so the renderer
/// can leave out what lies wholly behind them before it is ever submitted: in a street, the houses of the next
/// streets. It errs one way only: a box face marks only the cells it covers completely, at the farthest depth it
/// has over each, and a thing counts as hidden only when every cell it touches is marked nearer than its nearest
/// point. So it may draw what is hidden, never hide what shows.
/// </summary>
public sealed class OcclusionBuffer
{
    public const int Width = 160;
    public const int Height = 90;

    // Faces as corner indices (bit 0: +X, bit 1: +Y, bit 2: +Z), in order round the face, with their flag.
    private static readonly (BoxFaces Face, int A, int B, int C, int D)[] Faces =
    [
        (BoxFaces.Right, 1, 3, 7, 5), (BoxFaces.Left, 0, 4, 6, 2), (BoxFaces.Top, 2, 6, 7, 3),
        (BoxFaces.Bottom, 0, 1, 5, 4), (BoxFaces.Front, 4, 5, 7, 6), (BoxFaces.Back, 0, 2, 3, 1),
    ];

    private readonly float[] depth = new float[Width * Height];
    private readonly Vector3[] screen = new Vector3[8];
    private Vector3 eye, forward, right, up;
    private float scaleX, scaleY, near;

    /// <summary>Occluder faces marked since <see cref="Begin"/> (for the read-outs and tests).</summary>
    public int FacesDrawn { get; private set; }

    /// <summary>Starts a view: eye and unit axes in render space, tangents of half the view angles, near plane.</summary>
    public void Begin(Vector3 eyePosition, Vector3 viewForward, Vector3 viewRight, Vector3 viewUp, float tanH, float tanV, float nearPlane)
    {
        eye = eyePosition;
        forward = viewForward;
        right = viewRight;
        up = viewUp;
        scaleX = 0.5f * Width / tanH;
        scaleY = 0.5f * Height / tanV;
        near = nearPlane;
        Array.Fill(depth, float.PositiveInfinity);
        FacesDrawn = 0;
    }

    /// <summary>Marks the drawn faces of a box that face the eye; its eight corners are indexed as in <see cref="Faces"/>.</summary>
    public void AddBox(ReadOnlySpan<Vector3> corners, BoxFaces faces)
    {
        var center = Vector3.Zero;
        for (var i = 0; i < 8; i++)
        {
            center += corners[i];
            if (!Project(corners[i], out screen[i]))
                screen[i].Z = -1f;
        }
        center /= 8f;
        foreach (var (face, a, b, c, d) in Faces)
        {
            if ((faces & face) == 0 || screen[a].Z < 0 || screen[b].Z < 0 || screen[c].Z < 0 || screen[d].Z < 0)
                continue;
            var faceCenter = (corners[a] + corners[b] + corners[c] + corners[d]) / 4f;
            // Faces turned away are culled by the GPU, so they hide nothing.
            if (Vector3.Dot(faceCenter - eye, faceCenter - center) >= 0f)
                continue;
            FillQuad(screen[a], screen[b], screen[c], screen[d]);
            FacesDrawn++;
        }
    }

    /// <summary>True when the box between the two corners (render space) lies wholly behind what is marked.</summary>
    public bool IsHidden(Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            if (!Project(p, out var s))
                return false;
            x0 = MathF.Min(x0, s.X);
            x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, s.Y);
            y1 = MathF.Max(y1, s.Y);
            nearest = MathF.Min(nearest, 1f / s.Z);
        }
        // Off the picture it is left to the frustum test; partly off, only the part on it can be hidden.
        var cx0 = Math.Max(0, (int)MathF.Floor(x0));
        var cy0 = Math.Max(0, (int)MathF.Floor(y0));
        var cx1 = Math.Min(Width - 1, (int)MathF.Floor(x1));
        var cy1 = Math.Min(Height - 1, (int)MathF.Floor(y1));
        if (cx0 > cx1 || cy0 > cy1)
            return false;
        for (var y = cy0; y <= cy1; y++)
        {
            var row = y * Width;
            for (var x = cx0; x <= cx1; x++)
            {
                if (depth[row + x] >= nearest)
                    return false;
            }
        }
        return true;
    }

    // Screen X, Y in cells and 1 / view depth; false behind the near plane.
    private bool Project(Vector3 p, out Vector3 s)
    {
        var d = p - eye;
        var z = Vector3.Dot(d, forward);
        if (z < near)
        {
            s = default;
            return false;
        }
        var inv = 1f / z;
        s = new Vector3(0.5f * Width + Vector3.Dot(d, right) * inv * scaleX, 0.5f * Height - Vector3.Dot(d, up) * inv * scaleY, inv);
        return true;
    }

    // A convex quad: cells it covers whole take the farthest depth it has over them. 1 / depth is affine on the screen.
    private void FillQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(area) < 1e-6f)
            return;
        // 1/z = ga·x + gb·y + gc through a, b, c.
        var ga = ((b.Z - a.Z) * (c.Y - a.Y) - (c.Z - a.Z) * (b.Y - a.Y)) / area;
        var gb = ((c.Z - a.Z) * (b.X - a.X) - (b.Z - a.Z) * (c.X - a.X)) / area;
        var gc = a.Z - ga * a.X - gb * a.Y;
        var sign = area > 0 ? 1f : -1f;
        Span<Vector3> edges = stackalloc Vector3[4];
        Edge(a, b, sign, out edges[0]);
        Edge(b, c, sign, out edges[1]);
        Edge(c, d, sign, out edges[2]);
        Edge(d, a, sign, out edges[3]);
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X))));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y))));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))));
        var slack = 0.5f * (MathF.Abs(ga) + MathF.Abs(gb));
        for (var y = y0; y <= y1; y++)
        {
            var cy = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var cx = x + 0.5f;
                // Inside all four edges at the cell's worst corner: the whole cell is covered.
                var inside = true;
                for (var e = 0; e < 4 && inside; e++)
                    inside = edges[e].X * cx + edges[e].Y * cy + edges[e].Z >= 0f;
                if (!inside)
                    continue;
                var w = ga * cx + gb * cy + gc - slack;
                if (w <= 0f)
                    continue;
                var z = 1f / w;
                ref var cell = ref depth[y * Width + x];
                if (z < cell)
                    cell = z;
            }
        }
    }

    // Edge function through p→q, positive inside, less half the cell's extent along its normal (the worst corner).
    private static void Edge(Vector3 p, Vector3 q, float sign, out Vector3 edge)
    {
        var ex = -(q.Y - p.Y) * sign;
        var ey = (q.X - p.X) * sign;
        var ec = -(ex * p.X + ey * p.Y) - 0.5f * (MathF.Abs(ex) + MathF.Abs(ey));
        edge = new Vector3(ex, ey, ec);
    }
}
