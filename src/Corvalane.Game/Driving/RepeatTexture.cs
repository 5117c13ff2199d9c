using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Game.Driving;

/// <summary>Scrolls its object's surface pattern sideways at a steady speed in game time (a moving belt, a sign).</summary>
public sealed class RepeatTexture : Component
{
    public float scrollSpeed;
    public float offset;
    public ModelPart? _renderer;
    public VehicleController? contoller;

    protected override void OnBegin()
    {
        _renderer = Object.Get<ModelPart>();
        contoller = Object.GetInParents<VehicleController>();
    }

    protected override void OnFrame()
    {
        offset = (float)Time.GameTime * scrollSpeed;
        _renderer!.TextureOffset = new Vector2(offset, 0);
    }
}
