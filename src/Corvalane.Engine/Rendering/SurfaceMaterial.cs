namespace Corvalane.Engine.Rendering;

/// <summary>A named surface look that content can hand to a model's parts (a paint scheme, say).</summary>
public sealed record SurfaceMaterial(string Name, Rgba Color);
