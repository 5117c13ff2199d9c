using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Engine.Physics;

namespace Corvalane.Game.Cutscenes;

/// <summary>The four points a driver's hands and feet are pinned to; an empty one leaves its limb's target as it was.</summary>
public sealed class IKPointsClass
{
    public SceneObject? rightHand;
    public SceneObject? leftHand;
    public SceneObject? rightFoot;
    public SceneObject? leftFoot;
}

/// <summary>
/// Sits beside a vehicle's driver figure: freezes the figure's ragdoll so it rides along with the vehicle, and
/// at every pose solve pins both hands to the wheel and both feet to the pedals (the points of
/// <see cref="IKPoints"/>). With <see cref="ikActive"/> false only the right hand is let go.
/// </summary>
public sealed class IKControl : Component
{
    public FigureAnimator? animator;
    public bool ikActive;
    public float RestTime = 5;
    public IKPointsClass IKPoints = new();
    public SceneObject? player;
    public RigidBody? bikeRigidbody;
    public float timer;
    public float steer;
    public float speed;
    public float groundedTime;
    public bool grounded = true;

    protected override void OnCreate()
    {
        animator = player!.Get<FigureAnimator>();
        DisableRagdoll(false);
    }

    /// <summary>True: the ragdoll's bodies under physics and its colliders on; false: bodies held, colliders off.</summary>
    public void DisableRagdoll(bool active) => Ragdoll.Set(player!, active);

    protected override void OnPoseSolve()
    {
        var figure = animator;
        if (figure is null || !figure.Enabled || player is null)
            return;
        if (!ikActive)
        {
            var right = figure.Goal(Limb.RightHand);
            right.PositionWeight = 0;
            right.RotationWeight = 0;
            return;
        }
        for (var i = 0; i < 4; i++)
        {
            var goal = figure.Goal((Limb)i);
            goal.PositionWeight = 1;
            goal.RotationWeight = 1;
        }
        Pin(figure, Limb.LeftHand, IKPoints.leftHand);
        Pin(figure, Limb.RightHand, IKPoints.rightHand);
        Pin(figure, Limb.RightFoot, IKPoints.rightFoot);
        Pin(figure, Limb.LeftFoot, IKPoints.leftFoot);
    }

    private static void Pin(FigureAnimator figure, Limb limb, SceneObject? point)
    {
        if (point is null || point.IsDestroyed)
            return;
        var goal = figure.Goal(limb);
        goal.Position = point.Placement.Position;
        goal.Rotation = point.Placement.Rotation;
    }
}
