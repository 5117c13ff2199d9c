using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Vehicles;

/// <summary>
/// The boarding door of a vehicle, on the kerb side near the front: its leaf slides out and back along the body
/// when opened and returns when closed, over <see cref="Seconds"/> game seconds (so it holds still while the
/// game is frozen), uncovering the lit doorway behind it. The pick-up views open it while the passengers walk
/// in, and it closes by itself once the view that opened it goes off.
/// </summary>
public sealed class BusDoor : Component
{
    /// <summary>The door's leaf, a part of the vehicle's model.</summary>
    public SceneObject? Leaf;

    /// <summary>Game seconds from shut to open.</summary>
    public float Seconds = 0.6f;

    /// <summary>Where the open leaf stands relative to the shut one, in the model's frame: out, then back.</summary>
    public Vector3 Opening = new(0.12f, 0, -1.05f);

    private static readonly Rgba Lit = new(196, 162, 104);
    private static readonly Rgba Step = new(230, 190, 40);

    /// <summary>How far the leaf stands out from the body's side, metres.</summary>
    private const float Proud = 0.06f;

    private Vector3 shut;
    private float sill;
    private float face;
    private float open;
    private float target;
    private SceneObject? holder;

    /// <summary>0 shut to 1 open.</summary>
    public float Openness => open;

    public bool IsOpen => target > 0;

    /// <summary>The door of a vehicle (the object carrying the model), or null when it has none.</summary>
    public static BusDoor? Of(SceneObject vehicle) => vehicle.Get<BusDoor>();

    /// <summary>
    /// Fits a door to the vehicle a model root stands under, its leaf the given part, and lays the doorway the
    /// open leaf shows: a lit opening on the body's side with a yellow step edge at the floor.
    /// </summary>
    public static void Fit(SceneObject model, SceneObject leaf)
    {
        var vehicle = model.Parent ?? model;
        var door = vehicle.Get<BusDoor>() ?? vehicle.Add<BusDoor>();
        var size = leaf.Get<ModelPart>()?.Size ?? new Vector3(0.04f, 2f, 1.1f);
        // The leaf stands proud of the bands and rails along the side, and the doorway lies between them and
        // the shut leaf: hidden while it is shut, and drawn over whatever crosses the opening once it slides away.
        var side = leaf.Placement.LocalPosition.X - size.X / 2;
        leaf.Placement.LocalPosition += new Vector3(Proud, 0, 0);
        door.Leaf = leaf;
        door.shut = leaf.Placement.LocalPosition;
        door.sill = door.shut.Y - size.Y / 2;
        door.face = side + Proud - 0.004f;
        Parts.Box(model, "Doorway", new Vector3(door.face - 0.005f, door.shut.Y, door.shut.Z), new Vector3(0.01f, size.Y, size.Z - 0.04f),
            Lit, false, glow: 0.45f);
        Parts.Box(model, "DoorStep", new Vector3(door.face + 0.001f, door.sill + 0.03f, door.shut.Z), new Vector3(0.004f, 0.06f, size.Z - 0.04f),
            Step, false, glow: 0.3f);
    }

    /// <summary>
    /// The middle of the doorway's foot, on the outside of the body and at the floor's height, where the world
    /// stands now (the vehicle's model is its frame).
    /// </summary>
    public Vector3 Threshold => Leaf?.Parent is { } model
        ? model.Placement.TransformPoint(new Vector3(face, sill, shut.Z))
        : Placement.Position;

    /// <summary>The world direction out of the doorway, towards the kerb.</summary>
    public Vector3 Outward => (Leaf?.Parent ?? Object).Placement.Right;

    public void Open() => target = 1f;

    /// <summary>Opens the door, to close again by itself once <paramref name="view"/> is no longer on.</summary>
    public void OpenWhile(SceneObject view)
    {
        holder = view;
        target = 1f;
    }

    public void Close()
    {
        holder = null;
        target = 0f;
    }

    protected override void OnFrame()
    {
        if (holder is { ActiveInHierarchy: false })
            Close();
        if (Leaf is null || open == target)
            return;
        var step = Seconds <= 0 ? 1f : Time.DeltaTime / Seconds;
        open = target > open ? MathF.Min(target, open + step) : MathF.Max(target, open - step);
        var k = open * open * (3f - 2f * open);
        Leaf.Placement.LocalPosition = shut + Opening * k;
    }
}
