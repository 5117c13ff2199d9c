/*
 * Turns parametric shapes into indexed triangle lists that GpuMesh.Upload copies to the GPU. Add
 * checks the room left, stores the part's placement, colour and texture coordinate in fields, then
 * hands half the size to the shape's own method. Those methods work in the part's local frame and
 * end in Vertex, which maps and appends one vertex, and WindMapped, which orders and appends one
 * triangle. Parts pile up in the same lists until Clear empties them or TakeContent moves them
 * out, so a builder used again for a separate mesh must be cleared first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// Builds mesh data on the CPU: the model part shapes, transformed into one vertex list, mapped into render
/// space, every triangle wound counter-clockwise seen from outside. A texture coordinate carries the part's
/// glow (u) and surface pattern (v) to the shader. Static batches hold many parts; a dynamic part's cached
/// mesh holds one part at the origin.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The most vertices one mesh may hold (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    // A multiple of four, so a round part reaches its full size along both X and Z.
    private const int RoundSegments = 12;

    /// <summary>
    /// The four vertex lists run in parallel: entry i of each describes vertex i. GpuMesh.Upload
    /// sizes every attribute buffer from VertexCount, so a list left shorter than positions would
    /// be read past its end. Vertex keeps them level by appending to all four.
    /// </summary>
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Rgba> colors = [];
    private readonly List<Vector2> extras = [];
    private readonly List<ushort> indices = [];
    /// <summary>
    /// The part being added: Add sets these three before any shape method runs, and Vertex,
    /// MapNormal and Center read them. They mean nothing between calls, which is why Clear and
    /// TakeContent leave them alone.
    /// </summary>
    private Matrix4x4 world;
    private Rgba color;
    private Vector2 extra;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Rgba> Colors => colors;
    public IReadOnlyList<Vector2> Extras => extras;
    public IReadOnlyList<ushort> Indices => indices;

    // Straight views of the lists, for copying a built mesh out in one go.
    internal ReadOnlySpan<Vector3> PositionSpan => CollectionsMarshal.AsSpan(positions);
    /// <summary>
    /// A span from CollectionsMarshal looks at the list's own array, so nothing may be added or
    /// cleared while one is in use.
    /// </summary>
    internal ReadOnlySpan<Vector3> NormalSpan => CollectionsMarshal.AsSpan(normals);
    internal ReadOnlySpan<Rgba> ColorSpan => CollectionsMarshal.AsSpan(colors);
    internal ReadOnlySpan<Vector2> ExtraSpan => CollectionsMarshal.AsSpan(extras);
    internal ReadOnlySpan<ushort> IndexSpan => CollectionsMarshal.AsSpan(indices);

    /// <summary>Lower and upper corners of every vertex so far (render space).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            // Starting from the opposite extremes lets the first vertex set both corners. With no
            // vertices the result stays inverted, Min above Max. The whole list is walked on every
            // read, so keep the result rather than asking again in a loop.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return (min, max);
        }
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        extras.Clear();
        indices.Clear();
    }

    /// <summary>A builder holding what this one holds, which is left empty (a mesh kept for a later upload).</summary>
    public MeshBuilder TakeContent()
    {
        // The contents are copied into fresh lists, so this builder can be refilled at once
        // without touching the mesh taken.
        var taken = new MeshBuilder();
        taken.positions.AddRange(positions);
        taken.normals.AddRange(normals);
        taken.colors.AddRange(colors);
        taken.extras.AddRange(extras);
        taken.indices.AddRange(indices);
        Clear();
        return taken;
    }

    /// <summary>Vertices one shape adds, so a batch can be split before it overflows.</summary>
    public static int VerticesOf(MeshShape shape) => shape switch
    {
        MeshShape.Box => 24,
        MeshShape.Plane => 4,
        MeshShape.Wedge => 18,
        MeshShape.Cylinder => RoundSegments * 4 + 2 * RoundSegments,
        MeshShape.Cone => RoundSegments * 3 + RoundSegments,
        MeshShape.Sphere => (RoundSegments + 1) * (RoundSegments / 2 + 1),
        _ => 0,
    };

    /// <summary>Adds one part: a shape of a size, placed by a game world matrix.</summary>
    public void Add(MeshShape shape, Vector3 size, Matrix4x4 gameWorld, Rgba tint, float glow, SurfacePattern pattern,
        BoxFaces faces = BoxFaces.All)
    {
        // The check comes before anything is appended, so a refused part leaves the mesh as it
        // was. It also keeps the casts to ushort in WindMapped in range: a full mesh of 65535
        // vertices has 65534 as its last index. VerticesOf counts all faces, so a box with some
        // left out may be refused slightly early. A new shape needs a case both there and in the
        // switch below.
        if (positions.Count + VerticesOf(shape) > MaxVertices)
            throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices");
        world = gameWorld;
        color = tint;
        extra = new Vector2(Math.Clamp(glow, 0f, 1f), (float)pattern);
        var h = size / 2f;
        switch (shape)
        {
            case MeshShape.Box: AddBox(h, faces); break;
            case MeshShape.Plane: AddPlane(h); break;
            case MeshShape.Wedge: AddWedge(h, faces); break;
            case MeshShape.Cylinder: AddRound(h, 1f); break;
            case MeshShape.Cone: AddRound(h, 0f); break;
            case MeshShape.Sphere: AddSphere(h); break;
        }
    }

    private void AddBox(Vector3 h, BoxFaces faces)
    {
        // Each face has its own four vertices, so corners are not shared and edges stay sharp. A
        // face left out adds neither vertices nor indices.
        var x = h.X;
        var y = h.Y;
        var z = h.Z;
        if (faces.HasFlag(BoxFaces.Right))
            Quad(new(x, -y, -z), new(x, y, -z), new(x, y, z), new(x, -y, z), Vector3.UnitX);
        if (faces.HasFlag(BoxFaces.Left))
            Quad(new(-x, -y, z), new(-x, y, z), new(-x, y, -z), new(-x, -y, -z), -Vector3.UnitX);
        if (faces.HasFlag(BoxFaces.Top))
            Quad(new(-x, y, -z), new(-x, y, z), new(x, y, z), new(x, y, -z), Vector3.UnitY);
        if (faces.HasFlag(BoxFaces.Bottom))
            Quad(new(-x, -y, z), new(-x, -y, -z), new(x, -y, -z), new(x, -y, z), -Vector3.UnitY);
        if (faces.HasFlag(BoxFaces.Front))
            Quad(new(-x, -y, z), new(x, -y, z), new(x, y, z), new(-x, y, z), Vector3.UnitZ);
        if (faces.HasFlag(BoxFaces.Back))
            Quad(new(x, -y, -z), new(-x, -y, -z), new(-x, y, -z), new(x, y, -z), -Vector3.UnitZ);
    }

    /// <summary>
    /// One face, seen from above only; the size's Y plays no part.
    /// </summary>
    private void AddPlane(Vector3 h) =>
        Quad(new(-h.X, 0, -h.Z), new(-h.X, 0, h.Z), new(h.X, 0, h.Z), new(h.X, 0, -h.Z), Vector3.UnitY);

    // Full height at the back (-Z), down to nothing at the front (+Z).
    private void AddWedge(Vector3 h, BoxFaces faces)
    {
        var x = h.X;
        var y = h.Y;
        var z = h.Z;
        if (faces.HasFlag(BoxFaces.Back))
            Quad(new(-x, -y, -z), new(x, -y, -z), new(x, y, -z), new(-x, y, -z), -Vector3.UnitZ);
        if (faces.HasFlag(BoxFaces.Bottom))
            Quad(new(-x, -y, -z), new(-x, -y, z), new(x, -y, z), new(x, -y, -z), -Vector3.UnitY);
        // The slope runs along (0, -2y, 2z), and this is perpendicular to it: -4yz + 4yz = 0. A
        // wedge of size (1, 1, 2) has y = 0.5 and z = 1, giving (0, 2, 1) before normalising. The
        // Front flag has no effect, as the height there is nothing.
        var slope = Vector3.Normalize(new Vector3(0, 2 * z, 2 * y));
        if (faces.HasFlag(BoxFaces.Top))
            Quad(new(-x, y, -z), new(x, y, -z), new(x, -y, z), new(-x, -y, z), slope);
        if (faces.HasFlag(BoxFaces.Right))
            Triangle(new(x, -y, -z), new(x, -y, z), new(x, y, -z), Vector3.UnitX);
        if (faces.HasFlag(BoxFaces.Left))
            Triangle(new(-x, -y, -z), new(-x, y, -z), new(-x, -y, z), -Vector3.UnitX);
    }

    // A cylinder (top radius factor 1) or a cone (0) standing on its base, axis along +Y.
    private void AddRound(Vector3 h, float topFactor)
    {
        const int n = RoundSegments;
        // Upward lean of the side normals: radius lost over the full height. A cone of size (1, 1,
        // 1) gives 0.5 / 1 = 0.5; a cylinder gives 0.
        var slopeY = h.X * (1f - topFactor) / (2f * h.Y);
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.Tau * i / n;
            var a1 = MathF.Tau * (i + 1) / n;
            var b0 = new Vector3(MathF.Sin(a0) * h.X, -h.Y, MathF.Cos(a0) * h.Z);
            var b1 = new Vector3(MathF.Sin(a1) * h.X, -h.Y, MathF.Cos(a1) * h.Z);
            var t0 = new Vector3(b0.X * topFactor, h.Y, b0.Z * topFactor);
            var t1 = new Vector3(b1.X * topFactor, h.Y, b1.Z * topFactor);
            var n0 = Vector3.Normalize(new Vector3(MathF.Sin(a0), slopeY, MathF.Cos(a0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Sin(a1), slopeY, MathF.Cos(a1)));
            if (topFactor > 0f)
            {
                var s = positions.Count;
                Vertex(b0, n0);
                Vertex(b1, n1);
                Vertex(t1, n1);
                Vertex(t0, n0);
                Wind(s, s + 1, s + 2, (n0 + n1) / 2f);
                Wind(s, s + 2, s + 3, (n0 + n1) / 2f);
            }
            else
            {
                // At the tip both top points coincide, so a second triangle would have no area.
                // Each segment has its own tip vertex, with a normal halfway between its two
                // sides.
                var s = positions.Count;
                Vertex(b0, n0);
                Vertex(b1, n1);
                Vertex(t0, Vector3.Normalize(n0 + n1));
                Wind(s, s + 1, s + 2, (n0 + n1) / 2f);
            }
        }
        Disc(-h.Y, h.X, h.Z, -Vector3.UnitY);
        if (topFactor > 0f)
            Disc(h.Y, h.X * topFactor, h.Z * topFactor, Vector3.UnitY);
    }

    /// <summary>
    /// The rim is laid down again with the cap's normal, as the side's vertices carry outward ones.
    /// A fan from the first rim vertex fills it without a centre: 12 vertices, 10 triangles.
    /// </summary>
    private void Disc(float y, float rx, float rz, Vector3 normal)
    {
        const int n = RoundSegments;
        var s = positions.Count;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            Vertex(new Vector3(MathF.Sin(a) * rx, y, MathF.Cos(a) * rz), normal);
        }
        for (var i = 1; i < n - 1; i++)
            Wind(s, s + i, s + i + 1, normal);
    }

    private void AddSphere(Vector3 h)
    {
        const int slices = RoundSegments;
        const int rings = RoundSegments / 2;
        var s = positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var v = MathF.PI * r / rings;
            for (var i = 0; i <= slices; i++)
            {
                var u = MathF.Tau * i / slices;
                var unit = new Vector3(MathF.Sin(v) * MathF.Sin(u), MathF.Cos(v), MathF.Sin(v) * MathF.Cos(u));
                Vertex(unit * h, unit);
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var i = 0; i < slices; i++)
            {
                // A ring holds slices + 1 = 13 vertices, the last repeating the first's place, so
                // i + 1 needs no wrap. For r = 1 and i = 2, a is s + 15 and b, one ring lower, s +
                // 28.
                var a = s + r * (slices + 1) + i;
                var b = a + slices + 1;
                // The sum of the centre's directions to two opposite corners points out of the
                // patch.
                var outward = positions[a] + positions[b + 1] - 2f * Center();
                // The vertices of the first and last rings all meet at a pole, so the triangle
                // with two corners there is left out.
                if (r > 0)
                    WindMapped(a, b, a + 1, outward);
                if (r < rings - 1)
                    WindMapped(a + 1, b, b + 1, outward);
            }
        }
    }

    private Vector3 Center() => RenderSpace.ToRender(world.Translation);

    /// <summary>
    /// Corners must go in order round the face, since it is split along the diagonal from a to c.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var s = positions.Count;
        Vertex(a, normal);
        Vertex(b, normal);
        Vertex(c, normal);
        Vertex(d, normal);
        var n = MapNormal(normal);
        WindMapped(s, s + 1, s + 2, n);
        WindMapped(s, s + 2, s + 3, n);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var s = positions.Count;
        Vertex(a, normal);
        Vertex(b, normal);
        Vertex(c, normal);
        WindMapped(s, s + 1, s + 2, MapNormal(normal));
    }

    private void Vertex(Vector3 local, Vector3 localNormal)
    {
        positions.Add(RenderSpace.ToRender(Vector3.Transform(local, world)));
        normals.Add(MapNormal(localNormal));
        colors.Add(color);
        extras.Add(extra);
    }

    /// <summary>
    /// TransformNormal leaves out the translation, and normalising takes out the scale's effect on
    /// length.
    /// </summary>
    private Vector3 MapNormal(Vector3 localNormal) =>
        Vector3.Normalize(RenderSpace.ToRender(Vector3.TransformNormal(localNormal, world)));

    // The outward direction is given in the shape's local frame.
    private void Wind(int a, int b, int c, Vector3 localOutward) => WindMapped(a, b, c, MapNormal(localOutward));

    /// <summary>
    /// Winding is judged on mapped positions, so a mapping that mirrors still comes out right. With
    /// a at the origin, b at (1, 0, 0) and c at (0, 1, 0), the cross product is +Z; if outward is
    /// -Z the dot product is -1 and the order becomes a, c, b.
    /// </summary>
    private void WindMapped(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) < 0f)
            (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
