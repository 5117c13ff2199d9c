using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D view through its active camera: the sky, the static parts baked into a few big meshes,
/// the moving parts with one cached mesh per shape and size, then the soft shadow blobs. New components are
/// picked up from the tail of the scene's component list, so a frame never walks the whole scene.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const float BlobLift = 0.03f;

    private readonly Shader lit;
    private readonly Shader blobShader;
    private Material litMaterial;
    private Material blobMaterial;
    private readonly Mesh blobMesh;
    private readonly int locSunDir, locSunColor, locAmbient, locFogColor, locFogRange, locViewPos, locFlash;
    private readonly int locLampCount, locLampPos, locLampColor;
    private readonly Vector4[] lampPos = new Vector4[Shaders.MaxLamps];
    private readonly Vector4[] lampColor = new Vector4[Shaders.MaxLamps];
    private readonly float[] lampScore = new float[Shaders.MaxLamps];

    private readonly Dictionary<PartKey, Mesh> partMeshes = [];
    private readonly List<StaticGroup> groups = [];
    private readonly Dictionary<SceneObject, StaticGroup> groupOf = [];
    private readonly List<DynamicPart> dynamics = [];
    private readonly List<CameraView> cameras = [];
    private readonly List<LampLight> lamps = [];
    private readonly List<ShadowBlob> blobs = [];
    private readonly MeshBuilder builder = new();
    private Scene? scene;
    private int seen;

    public SceneRenderer()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        blobShader = Raylib.LoadShaderFromMemory(Shaders.BlobVertex, Shaders.BlobFragment);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        blobMaterial = Raylib.LoadMaterialDefault();
        blobMaterial.Shader = blobShader;
        blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0, 0, 0, 150);
        locSunDir = Raylib.GetShaderLocation(lit, "sunDir");
        locSunColor = Raylib.GetShaderLocation(lit, "sunColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFlash = Raylib.GetShaderLocation(lit, "flash");
        locLampCount = Raylib.GetShaderLocation(lit, "lampCount");
        locLampPos = Raylib.GetShaderLocation(lit, "lampPosRange");
        locLampColor = Raylib.GetShaderLocation(lit, "lampColor");
        builder.Add(MeshShape.Plane, Vector3.One, Matrix4x4.Identity, Rgba.White, 0f, SurfacePattern.None);
        blobMesh = GpuMesh.Upload(builder, planeUv: true);
        builder.Clear();
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Static parts and the meshes they are baked into, for the developer read-outs.</summary>
    public int StaticParts { get; private set; }
    public int StaticMeshes { get; private set; }

    /// <summary>Draws the 3D view into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene current, int width, int height)
    {
        if (!ReferenceEquals(current, scene))
            Reset(current);
        if (current.AllComponents.Count != seen)
            TakeNewComponents(current);
        DrawCalls = 0;
        var light = current.Lighting;
        DrawSky(light, width, height);

        var view = ViewOf(ActiveCamera());
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Camera);
        SetFrameUniforms(light, view);
        DrawStatic(view);
        DrawDynamic(view);
        DrawBlobs(view);
        Raylib.EndMode3D();
    }

    // ---- finding what to draw ----

    private void Reset(Scene next)
    {
        foreach (var g in groups)
            g.Unload();
        groups.Clear();
        groupOf.Clear();
        dynamics.Clear();
        cameras.Clear();
        lamps.Clear();
        blobs.Clear();
        scene = next;
        seen = 0;
        StaticParts = 0;
    }

    private void TakeNewComponents(Scene current)
    {
        var all = current.AllComponents;
        for (var i = seen; i < all.Count; i++)
        {
            switch (all[i])
            {
                case ModelPart { Static: true } part:
                    var key = GroupKey(part.Object);
                    if (!groupOf.TryGetValue(key, out var group))
                    {
                        group = new StaticGroup();
                        groupOf[key] = group;
                        groups.Add(group);
                    }
                    group.Add(part);
                    StaticParts++;
                    break;
                case ModelPart part:
                    dynamics.Add(new DynamicPart(part));
                    break;
                case CameraView camera:
                    cameras.Add(camera);
                    break;
                case LampLight lamp:
                    lamps.Add(lamp);
                    break;
                case ShadowBlob blob:
                    blobs.Add(blob);
                    break;
            }
        }
        seen = all.Count;
    }

    // Static parts are baked per piece of the scene that is switched on and off as a whole: a part under an
    // inactive object (a level's content waiting for its turn) goes with the topmost inactive one, the rest with
    // their root. Switching a piece on or off rebakes only its own meshes.
    private static SceneObject GroupKey(SceneObject o)
    {
        SceneObject? gate = null;
        var root = o;
        for (var at = o; at is not null; at = at.Parent)
        {
            if (!at.ActiveSelf)
                gate = at;
            root = at;
        }
        return gate ?? root;
    }

    private static bool Shows(Component c) => c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy;

    private CameraView? ActiveCamera()
    {
        CameraView? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (Shows(c) && (best is null || c.ActivatedOrder > best.ActivatedOrder))
                best = c;
        }
        return best;
    }

    // ---- the view ----

    private readonly record struct View(Camera3D Camera, Vector3 Position, Vector3 Forward, float Near, float Far, float HalfFov);

    private static View ViewOf(CameraView? camera)
    {
        Vector3 position, forward, up;
        float fov = 60f, near = 0.4f, far = 500f;
        if (camera is null)
        {
            position = new Vector3(0f, 25f, -35f);
            forward = Vector3.Normalize(-position);
            up = Vector3.UnitY;
        }
        else
        {
            var p = camera.Object.Placement;
            position = p.Position;
            forward = p.Forward;
            up = p.Up;
            fov = Math.Clamp(camera.FieldOfView, 10f, 120f);
            near = MathF.Max(camera.Near, 0.3f);
            far = MathF.Max(camera.Far, near + 1f);
        }
        var eye = RenderSpace.ToRender(position);
        var dir = RenderSpace.ToRender(forward);
        var cam = new Camera3D(eye, eye + dir, RenderSpace.ToRender(up), fov, CameraProjection.Perspective);
        return new View(cam, eye, dir, near, far, fov * 0.5f * Angles.DegToRad);
    }

    // A sphere is drawn unless it lies wholly beyond the far plane or behind the eye, or well outside the
    // widest side of the view (the screen is at most about twice as wide as tall).
    private static bool Visible(in View view, Vector3 center, float radius)
    {
        var to = center - view.Position;
        var ahead = Vector3.Dot(to, view.Forward);
        if (ahead < -radius || ahead - radius > view.Far)
            return false;
        var side = (to - ahead * view.Forward).Length();
        var reach = MathF.Max(ahead, 0f) * MathF.Tan(MathF.Min(view.HalfFov * 2.1f, 1.5f)) + radius;
        return side <= reach;
    }

    private static void DrawSky(SceneLighting light, int width, int height)
    {
        Raylib.ClearBackground(ToColor(light.FogColor));
        var horizon = (int)(height * 0.62f);
        Raylib.DrawRectangleGradientV(0, 0, width, horizon, ToColor(light.SkyTop), ToColor(light.SkyHorizon));
        Raylib.DrawRectangleGradientV(0, horizon, width, height - horizon, ToColor(light.SkyHorizon), ToColor(light.FogColor));
    }

    private void SetFrameUniforms(SceneLighting light, in View view)
    {
        SetVec3(locSunDir, Vector3.Normalize(RenderSpace.ToRender(light.SunDirection)));
        SetVec3(locSunColor, ToVector(light.SunColor));
        SetVec3(locAmbient, ToVector(light.Ambient));
        SetVec3(locFogColor, ToVector(light.FogColor));
        Raylib.SetShaderValue(lit, locFogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
        SetVec3(locViewPos, view.Position);
        Raylib.SetShaderValue(lit, locFlash, Math.Clamp(light.Flash, 0f, 1f) * 0.8f, ShaderUniformDataType.Float);
        var count = PickLamps(view.Position + view.Forward * 18f);
        Raylib.SetShaderValue(lit, locLampCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(lit, locLampPos, lampPos.AsSpan(), ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(lit, locLampColor, lampColor.AsSpan(), ShaderUniformDataType.Vec4, count);
        }
    }

    // The lamps nearest the middle of the view, nearest first, at most the shader's limit.
    private int PickLamps(Vector3 focus)
    {
        var count = 0;
        for (var i = 0; i < lamps.Count; i++)
        {
            var lamp = lamps[i];
            if (!Shows(lamp) || lamp.Range <= 0f)
                continue;
            var pos = RenderSpace.ToRender(lamp.Object.Placement.Position);
            var score = Vector3.DistanceSquared(pos, focus) / (lamp.Range * lamp.Range);
            var slot = count < Shaders.MaxLamps ? count++ : -1;
            if (slot < 0)
            {
                if (score >= lampScore[Shaders.MaxLamps - 1])
                    continue;
                slot = Shaders.MaxLamps - 1;
            }
            // Insertion into the kept list, ordered by score.
            while (slot > 0 && lampScore[slot - 1] > score)
            {
                lampScore[slot] = lampScore[slot - 1];
                lampPos[slot] = lampPos[slot - 1];
                lampColor[slot] = lampColor[slot - 1];
                slot--;
            }
            lampScore[slot] = score;
            lampPos[slot] = new Vector4(pos, lamp.Range);
            lampColor[slot] = new Vector4(ToVector(lamp.Color), lamp.Intensity);
        }
        return count;
    }

    // ---- drawing ----

    private void DrawStatic(in View view)
    {
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var meshes = 0;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.CheckChanged())
                g.Rebuild(builder);
            meshes += g.Meshes.Count;
            for (var m = 0; m < g.Meshes.Count; m++)
            {
                var baked = g.Meshes[m];
                if (!Visible(view, baked.Center, baked.Radius))
                    continue;
                Raylib.DrawMesh(baked.Mesh, litMaterial, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
        StaticMeshes = meshes;
    }

    private void DrawDynamic(in View view)
    {
        for (var i = 0; i < dynamics.Count; i++)
        {
            var d = dynamics[i];
            var part = d.Part;
            if (!Shows(part))
                continue;
            var placement = part.Object.Placement;
            var center = RenderSpace.ToRender(placement.Position);
            if (!Visible(view, center, d.Radius))
                continue;
            if (!d.Matches(part))
                d.Use(part, MeshFor(part));
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(part.Color);
            Raylib.DrawMesh(d.Mesh, litMaterial, RenderSpace.ModelMatrix(placement.WorldMatrix));
            DrawCalls++;
        }
    }

    private void DrawBlobs(in View view)
    {
        Rlgl.DisableDepthMask();
        for (var i = 0; i < blobs.Count; i++)
        {
            var blob = blobs[i];
            if (!Shows(blob))
                continue;
            var p = blob.Object.Placement;
            var center = RenderSpace.ToRender(p.Position);
            if (!Visible(view, center, MathF.Max(blob.Size.X, blob.Size.Y)))
                continue;
            // Flat on the ground at the blob's own height, turned with its heading only.
            var world = Matrix4x4.CreateScale(blob.Size.X, 1f, blob.Size.Y) *
                Matrix4x4.CreateRotationY(p.Heading * Angles.DegToRad) *
                Matrix4x4.CreateTranslation(p.Position + new Vector3(0f, BlobLift, 0f));
            Raylib.DrawMesh(blobMesh, blobMaterial, RenderSpace.ModelMatrix(world));
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private Mesh MeshFor(ModelPart part)
    {
        var key = new PartKey(part.Shape, part.Size, part.Glow, part.Pattern);
        if (!partMeshes.TryGetValue(key, out var mesh))
        {
            builder.Clear();
            builder.Add(part.Shape, part.Size, Matrix4x4.Identity, Rgba.White, part.Glow, part.Pattern);
            mesh = GpuMesh.Upload(builder);
            builder.Clear();
            partMeshes[key] = mesh;
        }
        return mesh;
    }

    public void Dispose()
    {
        foreach (var g in groups)
            g.Unload();
        groups.Clear();
        foreach (var mesh in partMeshes.Values)
            Raylib.UnloadMesh(mesh);
        partMeshes.Clear();
        Raylib.UnloadMesh(blobMesh);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(blobShader);
    }

    private void SetVec3(int location, Vector3 value) =>
        Raylib.SetShaderValue(lit, location, value, ShaderUniformDataType.Vec3);

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private readonly record struct PartKey(MeshShape Shape, Vector3 Size, float Glow, SurfacePattern Pattern);

    /// <summary>A moving part and the cached mesh it was last drawn with.</summary>
    private sealed class DynamicPart(ModelPart part)
    {
        private PartKey key;
        private bool ready;

        public ModelPart Part { get; } = part;
        public Mesh Mesh { get; private set; }
        public float Radius { get; private set; } = part.Size.Length() * 0.5f;

        public bool Matches(ModelPart p) =>
            ready && key.Shape == p.Shape && key.Size == p.Size && key.Glow == p.Glow && key.Pattern == p.Pattern;

        public void Use(ModelPart p, Mesh mesh)
        {
            key = new PartKey(p.Shape, p.Size, p.Glow, p.Pattern);
            Mesh = mesh;
            Radius = p.Size.Length() * 0.5f;
            ready = true;
        }
    }

    private readonly record struct Baked(Mesh Mesh, Vector3 Center, float Radius);

    /// <summary>The static parts of one piece of the scene, baked into as few meshes as the index size allows.</summary>
    private sealed class StaticGroup
    {
        private const float CellSize = 100f;
        private readonly List<ModelPart> parts = [];
        private readonly List<bool> shown = [];
        private bool dirty = true;

        public List<Baked> Meshes { get; } = [];

        public void Add(ModelPart part)
        {
            parts.Add(part);
            shown.Add(false);
            dirty = true;
        }

        /// <summary>True when a part was switched on or off (or added) since the last bake.</summary>
        public bool CheckChanged()
        {
            for (var i = 0; i < parts.Count; i++)
            {
                var now = Shows(parts[i]);
                if (now != shown[i])
                {
                    shown[i] = now;
                    dirty = true;
                }
            }
            return dirty;
        }

        // Parts are sorted into square cells of the ground, a mesh or more per cell, so a view culls the town
        // cell by cell.
        public void Rebuild(MeshBuilder builder)
        {
            Unload();
            builder.Clear();
            var cells = new SortedDictionary<(int X, int Z), List<ModelPart>>();
            for (var i = 0; i < parts.Count; i++)
            {
                if (!shown[i])
                    continue;
                var p = parts[i].Object.Placement.Position;
                var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
                if (!cells.TryGetValue(cell, out var list))
                    cells[cell] = list = [];
                list.Add(parts[i]);
            }
            foreach (var list in cells.Values)
            {
                foreach (var part in list)
                {
                    if (builder.VertexCount + MeshBuilder.VerticesOf(part.Shape) > MeshBuilder.MaxVertices)
                        Flush(builder);
                    builder.Add(part.Shape, part.Size, part.Object.Placement.WorldMatrix, part.Color, part.Glow, part.Pattern);
                }
                Flush(builder);
            }
            dirty = false;
        }

        private void Flush(MeshBuilder builder)
        {
            if (builder.VertexCount == 0)
                return;
            var (min, max) = builder.Bounds;
            Meshes.Add(new Baked(GpuMesh.Upload(builder), (min + max) / 2f, (max - min).Length() / 2f));
            builder.Clear();
        }

        public void Unload()
        {
            foreach (var b in Meshes)
                Raylib.UnloadMesh(b.Mesh);
            Meshes.Clear();
        }
    }
}
