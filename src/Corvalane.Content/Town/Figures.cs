using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Engine.Physics;

namespace Corvalane.Content.Town;

/// <summary>
/// Blocky people about 1.8 m tall, built from boxes: hips, torso and head, and arms and legs of two parts each
/// hung from joints that the figure's animation turns. Every figure carries an animation state with its flags
/// and a <see cref="FigureAnimator"/> with its rig; its root stands at its feet, facing +Z. Zombies stoop, reach
/// forward and drag a foot, with green-grey skin and torn, dull clothes; passengers walk upright in bright
/// clothes; the driver wears the company's blue and sits.
/// </summary>
public static class Figures
{
    /// <summary>The flags of a zombie's animation state.</summary>
    public static readonly string[] ZombieFlags = ["Walking", "Punching", "Bitting", "Stairs", "Crawling"];

    private static readonly Rgba[] Shirts =
        [new(236, 72, 96), new(52, 170, 230), new(255, 170, 40), new(120, 210, 90), new(190, 110, 230), new(250, 230, 90)];
    private static readonly Rgba[] Trousers = [new(46, 52, 82), new(70, 60, 50), new(40, 40, 44), new(60, 84, 120)];
    private static readonly Rgba[] Skins = [new(232, 190, 160), new(196, 142, 104), new(140, 96, 70), new(248, 214, 186)];
    private static readonly Rgba[] Rags = [new(92, 84, 70), new(70, 78, 86), new(104, 72, 64), new(78, 88, 62), new(88, 80, 92)];
    private static readonly Rgba[] ZombieSkins = [new(122, 142, 112), new(108, 128, 104), new(136, 146, 118)];
    private static readonly Rgba Shoes = new(30, 26, 24);
    private static readonly Rgba Blood = new(110, 18, 20);
    private static readonly Rgba ZombieEye = new(230, 220, 120);
    private static readonly Rgba Eye = new(30, 24, 22);
    private static readonly Rgba Uniform = new(40, 70, 140);

    /// <summary>A zombie; <paramref name="look"/> picks its rags and skin.</summary>
    public static SceneObject Zombie(Scene s, string name, SceneObject? parent, Vector3 local = default, float heading = 0,
        int look = 0, bool active = true)
    {
        var skin = ZombieSkins[look % ZombieSkins.Length];
        var rags = Rags[look % Rags.Length];
        var o = Build(s, name, parent, local, heading, active, new Look(rags, Rags[(look + 2) % Rags.Length].Scale(0.75f), skin,
            ZombieEye, Torn: true));
        o.Add<AnimationState>().Declare(ZombieFlags);
        var animator = o.Get<FigureAnimator>()!;
        animator.Style = FigureStyle.Shambling;
        animator.PhaseOffset = look * 0.37f;
        return o;
    }

    /// <summary>A waiting passenger in bright clothes, with a "Walking" flag.</summary>
    public static SceneObject Passenger(Scene s, string name, SceneObject? parent, Vector3 local = default, float heading = 0,
        int look = 0, bool active = true)
    {
        var o = Build(s, name, parent, local, heading, active, new Look(Shirts[look % Shirts.Length],
            Trousers[look % Trousers.Length], Skins[look % Skins.Length], Eye, Torn: false));
        o.Add<AnimationState>().Declare("Walking");
        o.Get<FigureAnimator>()!.PhaseOffset = look * 0.29f;
        return o;
    }

    /// <summary>
    /// The bus driver in the company's uniform, seated: a ragdoll (a held body and a collider on hips, torso and
    /// head) that the driver's <c>IKControl</c> freezes, and limbs the pose solver puts on the wheel and pedals.
    /// </summary>
    public static SceneObject Driver(Scene s, string name, SceneObject? parent, Vector3 local = default, bool active = true)
    {
        var o = Build(s, name, parent, local, 0, active, new Look(Uniform, new Rgba(34, 38, 52), Skins[1], Eye, Torn: false));
        o.Add<AnimationState>();
        var animator = o.Get<FigureAnimator>()!;
        animator.RootMotion = false;
        animator.Seated = true;
        var rig = animator.Rig!;
        Parts.Box(rig.Head, "Cap", new Vector3(0, 0.29f, 0.02f), new Vector3(0.28f, 0.06f, 0.32f), Uniform.Scale(0.8f), false);
        foreach (var part in new[] { rig.Pelvis, rig.Spine, rig.Head })
        {
            var body = part.Add<RigidBody>();
            body.IsKinematic = true;
            body.Mass = 20f;
            var c = part.Add<Collider>();
            c.Size = new Vector3(0.3f, 0.3f, 0.3f);
            c.Center = new Vector3(0, 0.15f, 0);
        }
        return o;
    }

    /// <summary>Lets trigger volumes notice the figure: a held body and a trigger box round it.</summary>
    public static SceneObject Sensing(SceneObject figure)
    {
        figure.Add<RigidBody>().IsKinematic = true;
        var c = figure.Add<Collider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.6f, 1.8f, 0.6f);
        c.Center = new Vector3(0, 0.9f, 0);
        return figure;
    }

    private readonly record struct Look(Rgba Shirt, Rgba Legs, Rgba Skin, Rgba Eyes, bool Torn);

    private static SceneObject Build(Scene s, string name, SceneObject? parent, Vector3 local, float heading, bool active,
        Look look)
    {
        var o = s.Create(name, parent, active);
        o.Placement.LocalPosition = local;
        if (heading != 0)
            o.Placement.LocalRotation = Angles.Yaw(heading);

        var pelvis = s.Create("Pelvis", o);
        Parts.Box(pelvis, "Hips", new Vector3(0, 0, 0), new Vector3(0.42f, 0.2f, 0.24f), look.Legs, false);
        var spine = s.Create("Spine", pelvis);
        spine.Placement.LocalPosition = new Vector3(0, 0.08f, 0);
        Parts.Box(spine, "Torso", new Vector3(0, 0.3f, 0), new Vector3(0.48f, 0.58f, 0.26f), look.Shirt, false);
        var head = s.Create("Head", spine);
        head.Placement.LocalPosition = new Vector3(0, 0.6f, 0);
        Parts.Box(head, "Neck", new Vector3(0, 0.02f, 0), new Vector3(0.12f, 0.06f, 0.12f), look.Skin, false);
        Parts.Box(head, "Face", new Vector3(0, 0.15f, 0), new Vector3(0.26f, 0.26f, 0.26f), look.Skin, false);
        foreach (var side in new[] { -1f, 1f })
            Parts.Box(head, side < 0 ? "EyeL" : "EyeR", new Vector3(side * 0.06f, 0.18f, 0.131f), new Vector3(0.05f, 0.035f, 0.01f),
                look.Eyes, false, glow: look.Torn ? 0.5f : 0);
        if (look.Torn)
        {
            // Torn clothes: a rip showing the skin, a stain, a bare forearm.
            Parts.Box(spine, "Rip", new Vector3(0.09f, 0.22f, 0.132f), new Vector3(0.16f, 0.18f, 0.01f), look.Skin.Scale(0.85f), false);
            Parts.Box(spine, "Stain", new Vector3(-0.12f, 0.42f, 0.132f), new Vector3(0.1f, 0.08f, 0.01f), Blood, false);
            Parts.Box(head, "Gash", new Vector3(0.08f, 0.07f, 0.131f), new Vector3(0.07f, 0.04f, 0.01f), Blood, false);
        }

        var upper = new SceneObject[4];
        var lower = new SceneObject[4];
        var end = new SceneObject[4];
        Arm(spine, Limb.RightHand, 1f, look, upper, lower, end);
        Arm(spine, Limb.LeftHand, -1f, look, upper, lower, end);
        Leg(pelvis, Limb.RightFoot, 1f, look, upper, lower, end);
        Leg(pelvis, Limb.LeftFoot, -1f, look, upper, lower, end);

        var rig = new HumanoidRig { Pelvis = pelvis, Spine = spine, Head = head, Upper = upper, Lower = lower, End = end, PelvisHeight = 0.95f };
        o.Add<FigureAnimator>().Rig = rig;
        FigureAnimator.Apply(rig, default);
        return o;
    }

    private static void Arm(SceneObject spine, Limb limb, float side, Look look, SceneObject[] upper, SceneObject[] lower,
        SceneObject[] end)
    {
        var s = spine.Scene;
        var i = (int)limb;
        var tag = side > 0 ? "R" : "L";
        upper[i] = s.Create("Arm" + tag, spine);
        upper[i].Placement.LocalPosition = new Vector3(side * 0.31f, 0.55f, 0);
        Parts.Box(upper[i], "UpperArm", new Vector3(0, -0.15f, 0), new Vector3(0.13f, 0.3f, 0.13f), look.Shirt, false);
        lower[i] = s.Create("Forearm" + tag, upper[i]);
        lower[i].Placement.LocalPosition = new Vector3(0, -0.3f, 0);
        // A zombie's right sleeve is torn away.
        var sleeve = look.Torn && side > 0 ? look.Skin : look.Shirt.Scale(0.92f);
        Parts.Box(lower[i], "Forearm", new Vector3(0, -0.135f, 0), new Vector3(0.12f, 0.27f, 0.12f), sleeve, false);
        end[i] = s.Create("Hand" + tag, lower[i]);
        end[i].Placement.LocalPosition = new Vector3(0, -0.27f, 0);
        Parts.Box(end[i], "Hand", new Vector3(0, -0.05f, 0), new Vector3(0.11f, 0.1f, 0.11f), look.Skin, false);
    }

    private static void Leg(SceneObject pelvis, Limb limb, float side, Look look, SceneObject[] upper, SceneObject[] lower,
        SceneObject[] end)
    {
        var s = pelvis.Scene;
        var i = (int)limb;
        var tag = side > 0 ? "R" : "L";
        upper[i] = s.Create("Leg" + tag, pelvis);
        upper[i].Placement.LocalPosition = new Vector3(side * 0.12f, -0.04f, 0);
        Parts.Box(upper[i], "Thigh", new Vector3(0, -0.22f, 0), new Vector3(0.17f, 0.44f, 0.17f), look.Legs, false);
        lower[i] = s.Create("Shin" + tag, upper[i]);
        lower[i].Placement.LocalPosition = new Vector3(0, -0.44f, 0);
        var shin = look.Torn && side < 0 ? look.Legs.Scale(0.8f) : look.Legs;
        Parts.Box(lower[i], "Shin", new Vector3(0, -0.2f, 0), new Vector3(0.15f, 0.4f, 0.15f), shin, false);
        end[i] = s.Create("Foot" + tag, lower[i]);
        end[i].Placement.LocalPosition = new Vector3(0, -0.42f, 0);
        Parts.Box(end[i], "Shoe", new Vector3(0, -0.03f, 0.05f), new Vector3(0.15f, 0.08f, 0.26f), Shoes, false);
    }
}
