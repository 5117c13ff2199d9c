using System.Numerics;
using Corvalane.Engine;

namespace Corvalane.Content.Vehicles;

/// <summary>
/// The boarding door of a vehicle, on the kerb side near the front: its leaf slides out and back along the body
/// when opened and returns when closed, over <see cref="Seconds"/> game seconds (so it holds still while the
/// game is frozen). The pick-up views open it while the passengers walk in.
/// </summary>
public sealed class BusDoor : Component
{
    /// <summary>The door's leaf, a part of the vehicle's model.</summary>
    public SceneObject? Leaf;

    /// <summary>Game seconds from shut to open.</summary>
    public float Seconds = 0.6f;

    /// <summary>Where the open leaf stands relative to the shut one, in the model's frame: out, then back.</summary>
    public Vector3 Opening = new(0.12f, 0, -1.05f);

    private Vector3 shut;
    private float open;
    private float target;

    /// <summary>0 shut to 1 open.</summary>
    public float Openness => open;

    public bool IsOpen => target > 0;

    /// <summary>The door of a vehicle (the object carrying the model), or null when it has none.</summary>
    public static BusDoor? Of(SceneObject vehicle) => vehicle.Get<BusDoor>();

    /// <summary>Fits a door to the vehicle a model root stands under, its leaf the given part.</summary>
    public static void Fit(SceneObject model, SceneObject leaf)
    {
        var vehicle = model.Parent ?? model;
        var door = vehicle.Get<BusDoor>() ?? vehicle.Add<BusDoor>();
        door.Leaf = leaf;
        door.shut = leaf.Placement.LocalPosition;
    }

    public void Open() => target = 1f;

    public void Close() => target = 0f;

    protected override void OnFrame()
    {
        if (Leaf is null || open == target)
            return;
        var step = Seconds <= 0 ? 1f : Time.DeltaTime / Seconds;
        open = target > open ? MathF.Min(target, open + step) : MathF.Max(target, open - step);
        var k = open * open * (3f - 2f * open);
        Leaf.Placement.LocalPosition = shut + Opening * k;
    }
}
