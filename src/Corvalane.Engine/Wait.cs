namespace Corvalane.Engine;

public enum WaitKind
{
    /// <summary>Resume in the sequence phase of the next frame (the default of a bare <c>yield return default</c>).</summary>
    NextFrame,
    /// <summary>Resume once the given game seconds (scaled by the game-time scale) have passed.</summary>
    GameSeconds,
    /// <summary>Resume once the given real seconds have passed, whatever the game-time scale.</summary>
    RealSeconds,
    /// <summary>Resume at the end of the current frame, after drawing and before a scene load takes effect.</summary>
    EndOfFrame,
}

/// <summary>What a timed sequence waits for before its next step. A value type, so yielding one allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, double Amount)
{
    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0);
    public static Wait Seconds(double gameSeconds) => new(WaitKind.GameSeconds, gameSeconds);
    public static Wait RealSeconds(double realSeconds) => new(WaitKind.RealSeconds, realSeconds);
}
