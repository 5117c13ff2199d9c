namespace Corvalane.Engine.Animation;

/// <summary>The four limbs a figure's pose solver can pin.</summary>
public enum Limb
{
    RightHand,
    LeftHand,
    RightFoot,
    LeftFoot,
}

/// <summary>
/// The joints of a box-built humanoid figure: the pelvis (legs and spine hang from it), the spine (head and arms
/// hang from it), and for each limb its upper joint, its lower joint and its end (hand or foot). The procedural
/// clips turn the joints; the pose solver bends each limb's two bones towards a goal.
/// </summary>
public sealed class HumanoidRig
{
    public required SceneObject Pelvis { get; init; }
    public required SceneObject Spine { get; init; }
    public required SceneObject Head { get; init; }

    /// <summary>Upper joint (shoulder or hip), lower joint (elbow or knee) and end (hand or foot) of each limb, by <see cref="Limb"/>.</summary>
    public required SceneObject[] Upper { get; init; }
    public required SceneObject[] Lower { get; init; }
    public required SceneObject[] End { get; init; }

    /// <summary>Height of the pelvis joint above the figure's feet when standing.</summary>
    public float PelvisHeight { get; init; } = 0.92f;

    /// <summary>The placements of every joint a pose turns: pelvis, spine, head, then each limb's three.</summary>
    internal Placement[] Joints => joints ??= FindJoints();

    private Placement[]? joints;

    private Placement[] FindJoints()
    {
        var list = new List<Placement> { Pelvis.Placement, Spine.Placement, Head.Placement };
        for (var i = 0; i < Upper.Length; i++)
            list.AddRange([Upper[i].Placement, Lower[i].Placement, End[i].Placement]);
        return [.. list];
    }

    public static bool IsArm(Limb limb) => limb is Limb.RightHand or Limb.LeftHand;
}

/// <summary>How a figure carries itself: a zombie stoops, reaches forward and drags a foot; a passenger walks upright.</summary>
public readonly record struct FigureStyle(float Stoop, float Reach, float DragFoot, float WalkSpeed, float StepRate)
{
    public static readonly FigureStyle Upright = new(2f, 0f, 0f, 1.3f, 1.9f);
    public static readonly FigureStyle Shambling = new(18f, 70f, 1f, 0.85f, 1.5f);
}
