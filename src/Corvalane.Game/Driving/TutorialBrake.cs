using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Game.Driving;

/// <summary>A marker of the tutorial's braking spot; it does nothing by itself.</summary>
public sealed class TutorialBrake : Component
{
    protected override void OnBegin() { }

    protected override void OnFrame() { }

    protected override void OnVolumeEnter(Collider other) { }
}
