namespace Corvalane.Engine;

/// <summary>
/// An object's animation state: named bool flags ("Walking", "Punching", ...) that the figure's animation
/// reads, and the clip being played. Unknown flags read false.
/// </summary>
public sealed class AnimationState : Component
{
    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    /// <summary>Name of the clip playing, if any (set by <see cref="Play"/>).</summary>
    public string? Clip { get; private set; }

    /// <summary>Real time at which the clip started, for procedural animation.</summary>
    public double ClipStartedAt { get; private set; }

    /// <summary>Playback speed factor (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value) => flags[name] = value;

    public IReadOnlyDictionary<string, bool> Flags => flags;

    public void Play(string clip)
    {
        Clip = clip;
        ClipStartedAt = Time.GameTime;
    }
}
