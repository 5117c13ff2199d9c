using Corvalane.Engine;

namespace Corvalane.Content.Cutscenes;

/// <summary>
/// The graveyard's mist: while the graveyard scene plays, the fog closes in and pales a little, so the far graves
/// fade into it while the near ones and the gate stay clear. The level is over by then; the next load brings the
/// town's own fog back.
/// </summary>
public sealed class GraveyardMist : Component
{
    public float FogStart { get; set; } = 18f;
    public float FogEnd { get; set; } = 120f;
    public Rgba FogColor { get; set; } = new(74, 68, 104);

    protected override void OnActivated()
    {
        var lighting = Scene.Lighting;
        lighting.FogStart = FogStart;
        lighting.FogEnd = FogEnd;
        lighting.FogColor = FogColor;
    }
}
