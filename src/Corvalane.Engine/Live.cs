namespace Corvalane.Engine;

/// <summary>Numbers the <see cref="Live{T}"/> keys of the process, so each runtime can keep their values in an array.</summary>
internal static class LiveSlots
{
    private static int count;

    public static int Next() => Interlocked.Increment(ref count) - 1;
}

/// <summary>
/// The key of a component class's static <c>Instance</c>: each runtime keeps its own value under it, so two runtimes
/// in one process (parallel tests, a scenario beside a window) never see each other's. A component of a scene that
/// has been unloaded (or a destroyed one) reads as gone, so a fresh scene's component can take its place.
/// </summary>
public sealed class Live<T> where T : Component
{
    private readonly int slot = LiveSlots.Next();

    /// <summary>The instance in the runtime of <paramref name="asker"/>, or null when there is none (or it is gone).</summary>
    public T? For(Component asker) => Of(asker.Runtime);

    /// <summary>The instance in that runtime, or null when there is none (or it is gone).</summary>
    public T? Of(Runtime runtime) => runtime.Slot(slot) is T { IsAlive: true } value ? value : null;

    /// <summary>Makes <paramref name="value"/> the instance of its own runtime.</summary>
    public void Set(T value) => value.Runtime.SetSlot(slot, value);

    /// <summary>Makes <paramref name="value"/> the instance of its runtime unless a live one is there already.</summary>
    public void Claim(T value)
    {
        if (For(value) is null)
            Set(value);
    }

    /// <summary>Empties the slot in the runtime of <paramref name="asker"/>.</summary>
    public void Clear(Component asker) => asker.Runtime.SetSlot(slot, null);

    /// <summary>The held reference even when it is gone (a destroyed component is still an object).</summary>
    public T? Raw(Runtime runtime) => runtime.Slot(slot) as T;
}
