namespace Corvalane.Engine.Animation;

/// <summary>
/// The figures whose limbs are solved after the pose hooks of a frame: every animator registers here when it
/// is created, and the scene's late pass solves them once the <c>OnPoseSolve</c> hooks have written their goals.
/// </summary>
public sealed class PoseSolvers
{
    private readonly List<FigureAnimator> animators = [];

    internal void Add(FigureAnimator animator) => animators.Add(animator);

    public int Count => animators.Count;

    /// <summary>Solves every live figure; figures of an unloaded scene drop out.</summary>
    public void SolveAll()
    {
        var kept = 0;
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.IsAlive)
                continue;
            animators[kept++] = a;
            if (a.Enabled && a.Object.ActiveInHierarchy)
                a.Solve();
        }
        animators.RemoveRange(kept, animators.Count - kept);
    }
}
