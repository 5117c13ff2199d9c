using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Core;
using Corvalane.Game.Level;
using Corvalane.Packages.Minimap;

namespace Corvalane.Game.Driving;

/// <summary>
/// One point of a route. While it is the active one it asks the route to advance when the player's vehicle
/// comes within <see cref="radius"/> metres or drives into its volume; the volume also plays the waypoint cue
/// and takes the point off the minimap.
/// </summary>
public sealed class Waypoint : Component
{
    public int radius;
    [Wired] public WaypointController? waypointController;
    public int waypointNumber;

    protected override void OnFrame()
    {
        if (waypointController is not { player: { } player } route)
            return;
        var d = Vector3Distance(Placement.Position, player.Position);
        if (d >= radius)
            return;
        Log.Write("Change target From Waypoint Script");
        if (WaypointController.Instance.For(this) is not null)
            route.ChangeTarget();
    }

    protected override void OnVolumeEnter(Collider other)
    {
        if (other.Object.Tag != "Distance")
            return;
        if (Store.GetInt(StoredKeys.Sound) == 0)
            GamePlay.Instance.For(this)!.Waypoint_Sound_Func();
        Log.Write("OnTriggerEntered With Waypoint");
        Object.Get<MinimapIcon>()!.Remove();
        WaypointController.Instance.For(this)!.ChangeTarget();
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector3.Distance(a, b);
}
