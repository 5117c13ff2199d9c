using System.Numerics;
using Corvalane.Desktop.Rendering;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Tests;

public class OcclusionBufferTests
{
    // Render space: the eye at 1.8 m looking down -Z, the way a driver looks along a street.
    private static OcclusionBuffer View()
    {
        var buffer = new OcclusionBuffer();
        var tan = MathF.Tan(30f * MathF.PI / 180f);
        buffer.Begin(new Vector3(0, 1.8f, 0), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, tan * 16f / 9f, tan, 0.4f);
        return buffer;
    }

    private static Vector3[] Corners(Vector3 center, Vector3 size)
    {
        var h = size / 2f;
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        return corners;
    }

    private static bool Hidden(OcclusionBuffer b, Vector3 center, Vector3 size) => b.IsHidden(center - size / 2f, center + size / 2f);

    // A house 30 m wide and 12 m tall across the view, 20 m ahead.
    private static readonly Vector3 HouseAt = new(0, 6, -20), HouseSize = new(30, 12, 8);

    public static TheoryData<string, float, float, float, float, bool> Boxes() => new()
    {
        { "right behind it", 0, 4, -45, 4, true },
        { "behind it, off to one side within it", 8, 3, -40, 2, true },
        { "in front of it", 0, 2, -10, 2, false },
        // Seen from the eye, the roof's near edge rises to 18.4 m and the end wall reaches out to 28 m across at 30 m away.
        { "behind it, below the roof line", 0, 16, -26, 3, true },
        { "behind it, peeking out above the roof", 0, 19.5f, -26, 3, false },
        { "behind it, past its end", 28, 3, -30, 4, false },
        { "behind the eye", 0, 2, 10, 2, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_house_hides_only_what_lies_wholly_behind_it(string what, float x, float y, float z, float size, bool hidden)
    {
        var buffer = View();
        buffer.AddBox(Corners(HouseAt, HouseSize), BoxFaces.All);
        Assert.True(hidden == Hidden(buffer, new Vector3(x, y, z), new Vector3(size)), what);
    }

    [Fact]
    public void Faces_turned_away_left_out_or_cut_by_the_near_plane_hide_nothing()
    {
        var behind = (new Vector3(0, 4, -45), new Vector3(4));

        // The house's face towards the eye (+Z in render space, bit 2 of the corners) is left out: the GPU draws
        // only the far wall, turned away, so the box behind shows through the gap.
        var open = View();
        open.AddBox(Corners(HouseAt, HouseSize), BoxFaces.All & ~BoxFaces.Front);
        Assert.False(Hidden(open, behind.Item1, behind.Item2));
        Assert.Equal(0, open.FacesDrawn);

        // A wall the eye stands inside of is no occluder.
        var around = View();
        around.AddBox(Corners(new Vector3(0, 6, -2), new Vector3(30, 12, 8)), BoxFaces.All);
        Assert.False(Hidden(around, behind.Item1, behind.Item2));
    }
}
