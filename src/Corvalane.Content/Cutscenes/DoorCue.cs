using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Animation;
using Corvalane.Game.Cutscenes;

namespace Corvalane.Content.Cutscenes;

/// <summary>
/// Works a pick-up view's door clips on the vehicle being driven: once the view switches either clip on, that
/// vehicle's boarding door opens, and it closes by itself when the view goes off. The clips draw nothing; the
/// door the passengers walk through is the vehicle's own.
/// </summary>
public sealed class DoorCue : Component
{
    public BusPickUp? PickUp;

    private BusDoor? door;
    private ClipPlayer? right;
    private ClipPlayer? left;

    protected override void OnActivated()
    {
        door = StageAtVehicle.FindVehicle(Scene) is { } vehicle ? BusDoor.Of(vehicle) : null;
        right = PickUp?.DoorRight?.Get<ClipPlayer>();
        left = PickUp?.DoorLeft?.Get<ClipPlayer>();
    }

    protected override void OnFrame()
    {
        if (door is null || door.IsOpen)
            return;
        if (right is { Enabled: true } || left is { Enabled: true })
            door.OpenWhile(Object);
    }
}
