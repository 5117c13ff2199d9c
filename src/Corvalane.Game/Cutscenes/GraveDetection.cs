using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Packages.Weather;

namespace Corvalane.Game.Cutscenes;

/// <summary>
/// A graveyard zombie reaching its grave (a volume tagged "GraveYard"): it crawls, the storm over the
/// graveyard (the active object tagged "Thor") flashes for 3 game seconds, and the zombie sinks into the
/// ground at 0.1 m a game second for as long as it stays on.
/// </summary>
public sealed class GraveDetection : Component
{
    public const string GraveTag = "GraveYard";
    public const string StormTag = "Thor";
    private const float SinkSpeed = 0.1f;

    public bool isNeeded;

    protected override void OnVolumeEnter(Collider other)
    {
        if (other.Object.Tag != GraveTag)
            return;
        Object.Animation!.SetBool("Crawling", true);
        Storm().Enabled = true;
        StartSequence(TimeDelay(), nameof(TimeDelay));
        isNeeded = true;
    }

    public TimedSequence TimeDelay()
    {
        yield return Wait.Seconds(3);
        Storm().Enabled = false;
    }

    protected override void OnFrame()
    {
        if (isNeeded)
            Placement.Position -= new Vector3(0, SinkSpeed, 0) * Time.DeltaTime;
    }

    private Thunderstorm Storm() => Scene.FindWithTag(StormTag)!.Get<Thunderstorm>()!;
}
