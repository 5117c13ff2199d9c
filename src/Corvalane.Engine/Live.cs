namespace Corvalane.Engine;

/// <summary>
/// Holder for a static <c>Instance</c> field: a component of a scene that has been unloaded (or destroyed)
/// reads as gone, so a fresh scene's component can take its place. So does a component of a runtime other than
/// the one running on this thread (a host of an earlier test left behind, say).
/// </summary>
public struct Live<T> where T : Component
{
    private T? value;

    public T? Value
    {
        readonly get => value is { IsAlive: true } && ReferenceEquals(value.Runtime, Runtime.CurrentOrNull) ? value : null;
        set => this.value = value;
    }

    /// <summary>The held reference even when it is gone (a destroyed component is still an object).</summary>
    public readonly T? Raw => value;
}
