using Corvalane.Engine;

namespace Corvalane.Packages.Minimap;

/// <summary>What an icon on the corner map stands for; the map draws each kind in its own shape and colour.</summary>
public enum MinimapIconKind
{
    /// <summary>The player's vehicle: an arrowhead turned with the vehicle.</summary>
    Vehicle,
    /// <summary>A point of the route: a ring.</summary>
    Waypoint,
    /// <summary>The bus stop: a square.</summary>
    Stop,
    /// <summary>The end of the route: a diamond.</summary>
    Finish,
}

/// <summary>
/// The minimap package's item on a scene object: the object is on the corner map from the time the item is
/// created (its object switched on, at the scene's start or later) until the item is removed, while the object's
/// parent is shown: a waypoint switched off to wait its turn stays on the map, another level's content does not.
/// Removing is for good (a new load of the scene brings the icon back).
/// </summary>
public sealed class MinimapIcon : Component
{
    public MinimapIconKind Kind { get; set; } = MinimapIconKind.Waypoint;

    /// <summary>True once <see cref="Remove"/> has taken the icon off the map.</summary>
    public bool Removed { get; private set; }

    /// <summary>True when the map shows the icon: not removed, and its object's parent is active with all of its own.</summary>
    public bool Shown => !Removed && IsAlive && !Object.IsDestroyed && (Object.Parent?.ActiveInHierarchy ?? true);

    protected override void OnCreate() => MinimapArea.Of(Scene).Add(this);

    /// <summary>Takes the icon off the map at once.</summary>
    public void Remove() => Removed = true;
}
