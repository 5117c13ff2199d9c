using System.Numerics;
using Corvalane.Desktop.Rendering;
using Corvalane.Engine;

namespace Corvalane.Desktop.Tests;

public class RenderSpaceTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 3f) },
        { new Vector3(5f, 0f, -2f), new Vector3(0f, 90f, 0f), new Vector3(0f, 0f, 1f) },
        { new Vector3(-3f, 4f, 8f), new Vector3(30f, -45f, 10f), new Vector3(1.5f, -0.5f, 2f) },
    };

    // A mesh mapped into render space, drawn with the model matrix of its placement, must land where the
    // game's own transform puts it. raylib reads the matrix as m0 m4 m8 m12 in its first four floats.
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_mapped_mesh_under_the_model_matrix_lands_where_the_game_places_it(Vector3 position, Vector3 euler, Vector3 local)
    {
        var world = Matrix4x4.CreateFromQuaternion(Angles.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);
        var m = RenderSpace.ModelMatrix(world);
        var p = RenderSpace.ToRender(local);
        var drawn = new Vector3(
            m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
            m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
            m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);
        var expected = RenderSpace.ToRender(Vector3.Transform(local, world));
        Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"expected {expected}, drawn at {drawn}");
    }

    [Fact]
    public void Forward_right_and_up_keep_their_meaning_on_screen()
    {
        // A camera looking along the game's +Z sees the game's +X on its right.
        var forward = RenderSpace.ToRender(Vector3.UnitZ);
        var up = RenderSpace.ToRender(Vector3.UnitY);
        var screenRight = Vector3.Cross(forward, up);
        Assert.Equal(RenderSpace.ToRender(Vector3.UnitX), screenRight);
    }
}
