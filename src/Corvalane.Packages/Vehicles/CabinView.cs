using Corvalane.Engine;

namespace Corvalane.Packages.Vehicles;

/// <summary>
/// Keeps the driver's view clear: parts that close the cabin from outside (the windscreen) are hidden while
/// the vehicle's seat camera is the one in use, and shown again for every other view.
/// </summary>
public sealed class CabinView : Component
{
    private bool? hidden;

    /// <summary>The seat camera's object.</summary>
    public SceneObject? Seat { get; set; }

    /// <summary>Parts seen from outside only.</summary>
    public List<SceneObject> OutsideOnly { get; } = [];

    protected override void OnLateFrame()
    {
        var seated = Seat is { ActiveInHierarchy: true };
        if (hidden == seated)
            return;
        hidden = seated;
        foreach (var part in OutsideOnly)
            part.SetActive(!seated);
    }

    /// <summary>The vehicle's cabin view, made on first use.</summary>
    public static CabinView Of(SceneObject vehicle) => vehicle.Get<CabinView>() ?? vehicle.Add<CabinView>();
}
