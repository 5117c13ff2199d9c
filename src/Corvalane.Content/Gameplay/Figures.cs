using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// Blocky people about 1.8 m tall: head, torso, and arms and legs in two parts each, hung from joints that the
/// figure's animation can turn ("ArmL", "ArmR", "LegL", "LegR", each with its "Lower" part). Every figure
/// carries an animation state. Zombies stoop, reach forward and drag a foot; passengers stand upright.
/// </summary>
public static class Figures
{
    private static readonly Rgba[] Shirts = [new(236, 72, 96), new(52, 170, 230), new(255, 170, 40), new(120, 210, 90), new(190, 110, 230), new(250, 230, 90)];
    private static readonly Rgba[] Skins = [new(232, 190, 160), new(196, 142, 104), new(140, 96, 70), new(248, 214, 186)];
    private static readonly Rgba[] Rags = [new(92, 84, 70), new(70, 78, 86), new(104, 72, 64), new(78, 88, 62)];
    private static readonly Rgba ZombieSkin = new(122, 142, 112);
    private static readonly Rgba Trousers = new(46, 52, 72);
    private static readonly Rgba Shoes = new(30, 26, 24);
    private static readonly Rgba Blood = new(110, 18, 20);

    /// <summary>A waiting passenger in bright clothes; <paramref name="look"/> picks the colours.</summary>
    public static SceneObject Passenger(Scene s, SceneObject parent, string name, Vector3 local, float heading, int look)
    {
        var o = Person(s, parent, name, local, heading, Shirts[look % Shirts.Length], Trousers, Skins[look % Skins.Length], true);
        return o;
    }

    /// <summary>A zombie in torn, dull clothes, stooping with its arms out; starts switched off unless told.</summary>
    public static SceneObject Zombie(Scene s, SceneObject parent, string name, Vector3 local, float heading, int look,
        bool active = false)
    {
        var o = Person(s, parent, name, local, heading, Rags[look % Rags.Length], Rags[(look + 2) % Rags.Length].Scale(0.8f),
            ZombieSkin, active);
        var body = o.FindDescendant("Body")!;
        body.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 16 * Angles.DegToRad);
        foreach (var arm in new[] { "ArmL", "ArmR" })
            body.FindDescendant(arm)!.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -75 * Angles.DegToRad);
        // The dragged foot trails behind.
        o.FindDescendant("LegL")!.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -14 * Angles.DegToRad);
        Parts.Box(body, "Wound", new Vector3(0.08f, 1.28f, 0.15f), new Vector3(0.16f, 0.12f, 0.02f), Blood, false);
        return o;
    }

    private static SceneObject Person(Scene s, SceneObject parent, string name, Vector3 local, float heading, Rgba shirt,
        Rgba legs, Rgba skin, bool active)
    {
        var o = s.Create(name, parent, active);
        o.Placement.LocalPosition = local;
        o.Placement.LocalRotation = Angles.Yaw(heading);
        o.Add<AnimationState>();
        var body = s.Create("Body", o);
        body.Placement.LocalPosition = new Vector3(0, 0.9f, 0);
        Parts.Box(body, "Torso", new Vector3(0, 0.32f, 0), new Vector3(0.5f, 0.64f, 0.28f), shirt, false);
        Parts.Box(body, "Head", new Vector3(0, 0.8f, 0), new Vector3(0.28f, 0.3f, 0.28f), skin, false);
        Limb(body, "ArmL", new Vector3(-0.33f, 0.6f, 0), 0.13f, 0.32f, shirt, skin);
        Limb(body, "ArmR", new Vector3(0.33f, 0.6f, 0), 0.13f, 0.32f, shirt, skin);
        Limb(o, "LegL", new Vector3(-0.13f, 0.9f, 0), 0.18f, 0.44f, legs, Shoes);
        Limb(o, "LegR", new Vector3(0.13f, 0.9f, 0), 0.18f, 0.44f, legs, Shoes);
        return o;
    }

    // A joint with the upper part hanging from it, and a lower joint with the lower part.
    private static void Limb(SceneObject parent, string name, Vector3 joint, float width, float length, Rgba upper, Rgba lower)
    {
        var s = parent.Scene;
        var pivot = s.Create(name, parent);
        pivot.Placement.LocalPosition = joint;
        Parts.Box(pivot, "Upper", new Vector3(0, -length / 2, 0), new Vector3(width, length, width), upper, false);
        var knee = s.Create("Lower", pivot);
        knee.Placement.LocalPosition = new Vector3(0, -length, 0);
        Parts.Box(knee, "Part", new Vector3(0, -length / 2, 0), new Vector3(width * 0.9f, length, width * 0.9f), lower, false);
    }
}

/// <summary>
/// A waiting passenger's walk: while the figure's "Walking" flag is up it walks to the bus door, swinging its
/// arms and legs, and stands when it gets there.
/// </summary>
public sealed class PassengerWalk : Component
{
    public Vector3 Door;
    public float Speed = 1.4f;

    private AnimationState? animation;
    private SceneObject? armL, armR, legL, legR;
    private float phase;

    protected override void OnBegin()
    {
        animation = Object.Animation;
        armL = Object.FindDescendant("ArmL");
        armR = Object.FindDescendant("ArmR");
        legL = Object.FindDescendant("LegL");
        legR = Object.FindDescendant("LegR");
    }

    protected override void OnFrame()
    {
        if (animation is null || !animation.GetBool(Corvalane.Game.Driving.VhcCollision.WalkingFlag))
            return;
        var p = Placement;
        var to = Door - p.Position;
        to.Y = 0;
        var left = to.Length();
        var step = Speed * Time.DeltaTime;
        if (left <= step)
        {
            Swing(0);
            return;
        }
        to /= left;
        p.Position += to * step;
        p.Rotation = Angles.Yaw(MathF.Atan2(to.X, to.Z) * Angles.RadToDeg);
        phase += step * 3.2f;
        Swing(MathF.Sin(phase) * 0.5f);
    }

    private void Swing(float angle)
    {
        SetPitch(legL, angle);
        SetPitch(legR, -angle);
        SetPitch(armL, -angle * 0.8f);
        SetPitch(armR, angle * 0.8f);
    }

    private static void SetPitch(SceneObject? limb, float radians)
    {
        if (limb is not null)
            limb.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    }
}
