namespace Corvalane.Engine;

/// <summary>
/// The runtime's clocks: game time scaled by <see cref="GameTimeScale"/> and real (unscaled) time, both advanced
/// by the host once per frame. Engine and game code read time only from here.
/// </summary>
public sealed class Clock
{
    private float gameTimeScale = 1f;

    /// <summary>The global game-time factor: 1 while playing, 0 while frozen.</summary>
    public float GameTimeScale
    {
        get => gameTimeScale;
        set => gameTimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game seconds of the current frame (real step × scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }

    /// <summary>Number of the current frame; 0 before the first frame.</summary>
    public long Frame { get; private set; }

    internal void Advance(float realDelta)
    {
        Frame++;
        RealDeltaTime = realDelta;
        DeltaTime = realDelta * gameTimeScale;
        RealTime += realDelta;
        GameTime += DeltaTime;
    }
}
