namespace Corvalane.Engine;

/// <summary>
/// An object's animation state: named bool flags ("Walking", "Punching", ...) that the figure's animation
/// reads, and the clip being played. A state that declares its flags (<see cref="Declare"/>) refuses any
/// other: setting one is written to the log as an error of the content and changes nothing. A state that
/// declares none takes any flag. Unknown flags read false.
/// </summary>
public sealed class AnimationState : Component
{
    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> raisedAt = new(StringComparer.Ordinal);
    private bool declared;
    private long raises;

    /// <summary>Name of the clip playing, if any (set by <see cref="Play"/>).</summary>
    public string? Clip { get; private set; }

    /// <summary>Real time at which the clip started, for procedural animation.</summary>
    public double ClipStartedAt { get; private set; }

    /// <summary>Playback speed factor (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Grows with every change of a flag, so a reader can tell cheaply that something changed.</summary>
    public int Version { get; private set; }

    /// <summary>The flags this state has, each starting false.</summary>
    public AnimationState Declare(params string[] names)
    {
        declared = true;
        foreach (var name in names)
        {
            flags.TryAdd(name, false);
            raisedAt.TryAdd(name, 0);
        }
        return this;
    }

    public bool Has(string name) => !declared || flags.ContainsKey(name);

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        if (!Has(name))
        {
            Log.Write($"Error: the animation state of '{Object.Name}' has no flag '{name}'");
            return;
        }
        if (value)
            raisedAt[name] = ++raises;
        flags[name] = value;
        Version++;
    }

    /// <summary>
    /// When the flag was last set true, counted across this state's flags: of two flags that are up, the one
    /// set later has the larger number (setting an up flag again counts). 0 when the flag is down.
    /// </summary>
    public long RaisedOrder(string name) =>
        flags.TryGetValue(name, out var v) && v && raisedAt.TryGetValue(name, out var at) ? at : 0;

    public IReadOnlyDictionary<string, bool> Flags => flags;

    public void Play(string clip)
    {
        Clip = clip;
        ClipStartedAt = Time.GameTime;
    }
}
