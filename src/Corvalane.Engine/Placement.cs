using System.Numerics;

namespace Corvalane.Engine;

/// <summary>
/// Position and rotation of a scene object, relative to its parent, with the world values derived and cached.
/// Space: +Y up, +Z forward, +X right; a positive yaw turns +Z towards +X. Angles in the public API are degrees.
/// </summary>
public sealed class Placement
{
    private readonly SceneObject owner;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;
    private long worldStamp;

    // A figure's joint: the pose its animator worked out last and has not put on the joints yet. Any look at or
    // change to the joint puts it on first, so the joint reads as if the pose had been put on when it was made.
    internal Animation.DeferredPose? Pose;

    internal Placement(SceneObject owner) => this.owner = owner;

    /// <summary>
    /// Changes whenever the world position or rotation is worked out anew (this placement or one above it moved),
    /// so what is derived from them (a collider's box) can be kept until it does.
    /// </summary>
    internal long WorldStamp
    {
        get { Refresh(); return worldStamp; }
    }

    /// <summary>The object this placement belongs to.</summary>
    public SceneObject Object => owner;

    public Vector3 LocalPosition
    {
        get { SettlePose(); return localPosition; }
        set { SettlePose(); localPosition = value; ForceDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { SettlePose(); return localRotation; }
        set { SettlePose(); localRotation = Quaternion.Normalize(value); ForceDirty(); }
    }

    public Vector3 LocalEuler
    {
        get => Angles.ToEuler(LocalRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            var parent = owner.Parent?.Placement;
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var parent = owner.Parent?.Placement;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * Quaternion.Normalize(value);
        }
    }

    public Vector3 Euler
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Yaw in degrees of the forward axis about +Y (0 faces +Z, 90 faces +X).</summary>
    public float Heading
    {
        get
        {
            var f = Forward;
            return MathF.Atan2(f.X, f.Z) * Angles.RadToDeg;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis towards the target; the up hint keeps the roll (defaults to +Y).</summary>
    public void LookAt(Vector3 target, Vector3? upHint = null)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
            return;
        Rotation = Angles.LookRotation(Vector3.Normalize(forward), upHint ?? Vector3.UnitY);
    }

    /// <summary>Copies another object's world position and rotation.</summary>
    public void CopyWorld(Placement other)
    {
        Position = other.Position;
        Rotation = other.Rotation;
    }

    /// <summary>World matrix (rotation then translation) for the renderer.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            var m = Matrix4x4.CreateFromQuaternion(worldRotation);
            m.Translation = worldPosition;
            return m;
        }
    }

    // A dirty placement's descendants are always dirty too (a child refreshes its parent first),
    // so marking can stop at the first placement that is already dirty.
    internal void MarkDirty()
    {
        if (dirty)
            return;
        dirty = true;
        var children = owner.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].Placement.MarkDirty();
    }

    internal void ForceDirty()
    {
        dirty = false;
        MarkDirty();
    }

    private void SettlePose()
    {
        if (Pose is { Pending: true } pose)
            pose.PutOn();
    }

    private void Refresh()
    {
        if (!dirty)
            return;
        // A joint waiting for its figure's pose is dirty (the animator marked it): the pose goes on first.
        SettlePose();
        var parent = owner.Parent?.Placement;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            var parentRotation = parent.Rotation;
            worldPosition = parent.Position + Vector3.Transform(localPosition, parentRotation);
            worldRotation = Quaternion.Normalize(parentRotation * localRotation);
        }
        worldStamp++;
        dirty = false;
    }
}

/// <summary>Euler angles in degrees, applied roll (Z), then pitch (X), then yaw (Y).</summary>
public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * DegToRad);

    /// <summary>Euler degrees (each in [0, 360)) of a rotation, the inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Forward and up of the rotation give pitch and yaw; roll follows from the right axis.
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * RadToDeg), Wrap(yaw * RadToDeg), Wrap(roll * RadToDeg));
    }

    /// <summary>A rotation whose forward axis (+Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
            d += 360f;
        if (d >= 359.9995f)
            d = 0f;
        return d;
    }

    /// <summary>The signed difference b - a in degrees, in (-180, 180].</summary>
    public static float Delta(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d <= -180f)
            d += 360f;
        return d;
    }
}
