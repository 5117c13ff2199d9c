using System.Numerics;

namespace Corvalane.Engine.Animation;

/// <summary>
/// Bends a two-bone chain (shoulder-elbow-hand, hip-knee-foot) so that its end reaches a point: the classic
/// triangle solution, keeping the bend in the plane the animated pose already bends in. A point out of reach
/// straightens the chain towards it.
/// </summary>
public static class TwoBoneSolver
{
    public static void Reach(SceneObject upper, SceneObject lower, SceneObject end, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Placement.Position;
        var b = lower.Placement.Position;
        var c = end.Placement.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < 1e-5f || lowerLength < 1e-5f)
            return;
        var toTarget = target - a;
        var reach = toTarget.Length();
        if (reach < 1e-5f)
            return;
        var dir = toTarget / reach;
        var d = Math.Clamp(reach, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);

        // The elbow or knee goes out on the side the pose bends to now, else towards the hint.
        var pole = b - a;
        pole -= dir * Vector3.Dot(pole, dir);
        if (pole.LengthSquared() < 1e-8f)
        {
            pole = bendHint - dir * Vector3.Dot(bendHint, dir);
            if (pole.LengthSquared() < 1e-8f)
                pole = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        }
        pole = Vector3.Normalize(pole);
        var cosA = Math.Clamp((upperLength * upperLength + d * d - lowerLength * lowerLength) / (2f * upperLength * d), -1f, 1f);
        var sinA = MathF.Sqrt(1f - cosA * cosA);
        var joint = a + upperLength * (cosA * dir + sinA * pole);
        var tip = a + d * dir;

        upper.Placement.Rotation = FromTo(b - a, joint - a) * upper.Placement.Rotation;
        var bent = lower.Placement.Position;
        lower.Placement.Rotation = FromTo(end.Placement.Position - bent, tip - bent) * lower.Placement.Rotation;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var dot = Vector3.Dot(f, t);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
