/*
 * Checks the geometry that MeshBuilder produces for each basic shape, without a GPU. Add appends a
 * shape, already mapped from game space to render space, to shared lists of positions, normals,
 * colours, extras and indices. The tests then read those lists, often through Corners, which looks
 * up one triangle's three points. They cover winding, size, vertex counts, per-vertex data and the
 * limit on a mesh's vertices.
 */
using System.Numerics;
using Corvalane.Desktop.Rendering;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Plane is left out because it encloses nothing, so it has no outside to face; it has its own
    /// test for facing up.
    /// </summary>
    public static TheoryData<MeshShape> ClosedShapes => new()
    {
        MeshShape.Box, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Sphere, MeshShape.Wedge,
    };

    private static readonly Matrix4x4 Placed =
        Matrix4x4.CreateFromQuaternion(Angles.FromEuler(10f, 35f, -20f)) * Matrix4x4.CreateTranslation(4f, 1f, -7f);

    // The mirror from the game's space to the GPU's flips winding; a triangle wound the wrong way would be culled
    // and the part drawn inside out.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards_after_the_mapping(MeshShape shape)
    {
        var b = new MeshBuilder();
        b.Add(shape, new Vector3(2f, 3f, 4f), Placed, Rgba.White, 0f, SurfacePattern.None);
        var center = RenderSpace.ToRender(Placed.Translation);
        // The wedge's middle is off its bounding-box centre; a point inside it near the back bottom works for all.
        if (shape == MeshShape.Wedge)
            center = RenderSpace.ToRender(Vector3.Transform(new Vector3(0f, -0.9f, -1.2f), Placed));
        for (var t = 0; t < b.TriangleCount; t++)
        {
            var (p0, p1, p2) = Corners(b, t);
            // The cross product points to the side from which the corners run anticlockwise, and
            // its length is twice the triangle's area, so one vector serves for both the
            // degenerate and the winding check.
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            Assert.True(face.Length() > 1e-6f, $"{shape}: triangle {t} is degenerate");
            var centroid = (p0 + p1 + p2) / 3f;
            Assert.True(Vector3.Dot(face, centroid - center) > 0f, $"{shape}: triangle {t} faces inwards");
            // Only the triangle's first corner is compared. The loose bound of 0.2 leaves room for
            // normals that lean away from the flat face, as on a rounded surface.
            var n = b.Normals[b.Indices[t * 3]];
            Assert.True(Vector3.Dot(Vector3.Normalize(face), n) > 0.2f, $"{shape}: triangle {t} disagrees with its normal");
        }
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Wedge)]
    [InlineData(MeshShape.Plane)]
    public void Each_shape_adds_as_many_vertices_as_batching_reserves_and_fills_its_size(MeshShape shape)
    {
        var b = new MeshBuilder();
        b.Add(shape, new Vector3(2f, 3f, 4f), Matrix4x4.Identity, Rgba.White, 0f, SurfacePattern.None);
        // VerticesOf must match what Add really appends, or a batch planned from it would reserve
        // the wrong room.
        Assert.Equal(MeshBuilder.VerticesOf(shape), b.VertexCount);
        var (min, max) = b.Bounds;
        var extent = max - min;
        Assert.Equal(2f, extent.X, 0.01f);
        Assert.Equal(4f, extent.Z, 0.01f);
        // A plane ignores the height it is given: 3 is passed in and the extent stays 0.
        Assert.Equal(shape == MeshShape.Plane ? 0f : 3f, extent.Y, 0.01f);
    }

    [Fact]
    public void A_plane_faces_up_and_a_wedge_is_tall_at_the_back()
    {
        var plane = new MeshBuilder();
        plane.Add(MeshShape.Plane, new Vector3(2f, 1f, 2f), Matrix4x4.Identity, Rgba.White, 0f, SurfacePattern.None);
        var (a, b, c) = Corners(plane, 0);
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);

        // Back is -Z in the game, so +Z after the mapping: the highest vertices must lie there.
        var wedge = new MeshBuilder();
        wedge.Add(MeshShape.Wedge, new Vector3(2f, 2f, 4f), Matrix4x4.Identity, Rgba.White, 0f, SurfacePattern.None);
        // The wedge is 2 high and centred, so its top lies at Y = 1 and the filter keeps only the
        // top vertices. Its depth of 4 puts the back at Z = 2.
        foreach (var p in wedge.Positions.Where(p => p.Y > 0.99f))
            Assert.Equal(2f, p.Z, 0.01f);
    }

    [Fact]
    public void Colour_glow_and_pattern_reach_every_vertex_and_a_full_mesh_refuses_more()
    {
        var b = new MeshBuilder();
        b.Add(MeshShape.Box, Vector3.One, Matrix4x4.Identity, new Rgba(10, 20, 30), 2f, SurfacePattern.Windows);
        Assert.All(b.Colors, c => Assert.Equal(new Rgba(10, 20, 30), c));
        // A glow of 2 is read back as 1 in X, and the pattern's number sits in Y.
        Assert.All(b.Extras, e => Assert.Equal(new Vector2(1f, (float)SurfacePattern.Windows), e));

        // Whole boxes that fit, rounded down. The loop starts at 1 because one box is already in,
        // so the next Add is the first that has no room.
        var boxes = MeshBuilder.MaxVertices / MeshBuilder.VerticesOf(MeshShape.Box);
        for (var i = 1; i < boxes; i++)
            b.Add(MeshShape.Box, Vector3.One, Matrix4x4.Identity, Rgba.White, 0f, SurfacePattern.None);
        Assert.Throws<InvalidOperationException>(() =>
            b.Add(MeshShape.Box, Vector3.One, Matrix4x4.Identity, Rgba.White, 0f, SurfacePattern.None));
        // The refused box must leave no index that points past the last vertex.
        Assert.True(b.Indices.Max() < b.VertexCount);
    }

    private static (Vector3, Vector3, Vector3) Corners(MeshBuilder b, int triangle) =>
        (b.Positions[b.Indices[triangle * 3]], b.Positions[b.Indices[triangle * 3 + 1]], b.Positions[b.Indices[triangle * 3 + 2]]);
}
