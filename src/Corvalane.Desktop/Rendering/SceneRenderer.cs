using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D view through its active camera: the sky, the moving parts (those that keep still on a root
/// of many parts baked into one mesh per root, the others drawn as instances of one unit mesh per shape, one draw
/// per shape, all with one program), the static parts baked into
/// a few big meshes (the ground lit by a map of the lamps' light; what is off the view or hidden behind houses
/// left out), then the soft shadow blobs. New components are picked up from the tail of the scene's component
/// list, so a frame never walks the whole scene. The view is handed to the GPU in slices (<see cref="GpuQueue"/>),
/// so a software rasteriser works on the near part while the rest is submitted.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const float BlobLift = 0.03f;

    // Static vertices (about two a triangle) submitted before the first slice of them goes to the rasteriser.
    private const int FirstStaticSlice = 4000;

    // Indices of hidden clusters (eight boxes' worth) a draw of the clusters either side of them takes in.
    private const int BridgedGap = 288;

    // A part squashed flat still gets an invertible model matrix (its normals come from the inverse).
    private const float MinExtent = 1e-3f;

    // A root of fewer parts than this (a figure's joint, a wheel's hub) is not baked: its parts go with the instances.
    internal const int BakedRootParts = 8;

    private readonly LitProgram[] staticLit;
    // The moving parts' programs: for surfaces without a pattern (most), and with one.
    private readonly LitProgram[] movingLit;
    private readonly InstancedParts instanced = new();
    private readonly Shader blobShader;
    private Material blobMaterial;
    private GroundLight groundLight = new();
    private Texture2D groundTexture;
    private readonly Mesh blobMesh;
    private readonly Vector4[] lampPos = new Vector4[Shaders.MaxLamps];
    private readonly Vector4[] lampColor = new Vector4[Shaders.MaxLamps];
    private readonly float[] lampScore = new float[Shaders.MaxLamps];

    private StaticBatches<Mesh> batches = new(new RaylibMeshes());
    private readonly RigidCompounds<Mesh> compounds = new(new RaylibMeshes(), BakedRootParts);
    private readonly List<DynamicPart> dynamics = [];
    private readonly List<CameraView> cameras = [];
    private readonly List<LampLight> lamps = [];
    private readonly List<ShadowBlob> blobs = [];
    private readonly MeshBuilder builder = new();
    // What of the baked town the view shows, worked out beside the first draws of each frame.
    private readonly StaticView<Mesh> staticView = new(onWorker: Environment.ProcessorCount > 1);
    private Scene? scene;
    private int seen;
    // A scene's static parts and lamps baked ahead (see PreparedScene), and the components they cover.
    private PreparedScene? prepared;
    private int preparedUpTo;
    private bool groundLightFresh;

    public SceneRenderer()
    {
        staticLit = Array.ConvertAll(Enum.GetValues<SurfaceFamily>(),
            family => new LitProgram(Shaders.StaticVertex(family), Shaders.StaticFragment(family)));
        movingLit = [new LitProgram(Shaders.InstancedVertex, Shaders.LitFragment(patterned: false)),
            new LitProgram(Shaders.InstancedVertex, Shaders.LitFragment(patterned: true))];
        blobShader = Raylib.LoadShaderFromMemory(Shaders.BlobVertex, Shaders.BlobFragment);
        blobMaterial = Raylib.LoadMaterialDefault();
        blobMaterial.Shader = blobShader;
        blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0, 0, 0, 150);
        builder.Add(MeshShape.Plane, Vector3.One, Matrix4x4.Identity, Rgba.White, 0f, SurfacePattern.None);
        blobMesh = GpuMesh.Upload(builder, planeUv: true);
        builder.Clear();
    }

    /// <summary>Clusters of baked parts the last frame left out, as off the view or hidden behind the town's big boxes.</summary>
    public int HiddenClusters { get; private set; }

    /// <summary>Meshes drawn in the last frame, the vertices they held, and the triangles drawn of them.</summary>
    public int DrawCalls { get; private set; }
    public int DrawnTriangles { get; private set; }
    public int StaticDraws { get; private set; }
    public int DrawnVertices { get; private set; }

    /// <summary>Static parts and the meshes they are baked into, for the developer read-outs.</summary>
    public int StaticParts => batches.PartCount;
    public int StaticMeshes => batches.MeshCount;

    /// <summary>Hands over what was made ready of a scene ahead of its first frame.</summary>
    public void Take(PreparedScene ready) => prepared = ready;

    /// <summary>Draws the 3D view into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene current, int width, int height)
    {
        if (!ReferenceEquals(current, scene))
            Reset(current);
        if (current.AllComponents.Count != seen)
            TakeNewComponents(current);
        DrawCalls = 0;
        DrawnVertices = 0;
        DrawnTriangles = 0;
        var light = current.Lighting;
        var view = ViewOf(ActiveCamera(), light, width, height);
        batches.Refresh(builder);
        // The culling runs beside the sky and the moving things, and is always waited for, even on a fault here.
        try
        {
            staticView.Begin(batches, view.Volume);
            Raylib.ClearBackground(ToColor(light.FogColor));
            Rlgl.SetClipPlanes(view.Near, view.Far);
            Raylib.BeginMode3D(view.Camera);
            SetFrameUniforms(light, view);
            // Near things first, so the depth test spares the shading of what they hide.
            DrawDynamic(view);
            GpuQueue.Submit();
        }
        finally
        {
            staticView.End();
        }
        DrawStatic();
        DrawSky(light, view, height);
        DrawBlobs(view);
        Raylib.EndMode3D();
        // The screen widgets are submitted while the view is rasterised.
        GpuQueue.Submit();
    }

    // ---- finding what to draw ----

    private void Reset(Scene next)
    {
        batches.Clear();
        compounds.Clear();
        groundLight.Clear();
        UnloadGroundLight();
        dynamics.Clear();
        cameras.Clear();
        lamps.Clear();
        blobs.Clear();
        scene = next;
        seen = 0;
        preparedUpTo = 0;
        if (prepared is { } ready && ready.StillFits(next))
        {
            batches = ready.Batches;
            groundLight = ready.Light;
            preparedUpTo = ready.Covered;
            groundLightFresh = true;
            if (!groundLight.StillPlaced())
                groundLight.Invalidate();
        }
        prepared = null;
    }

    private void TakeNewComponents(Scene current)
    {
        var all = current.AllComponents;
        for (var i = seen; i < all.Count; i++)
        {
            switch (all[i])
            {
                case ModelPart { Static: true } part:
                    if (i >= preparedUpTo)
                        batches.Add(part);
                    break;
                case ModelPart part:
                    dynamics.Add(new DynamicPart(compounds.Add(part)));
                    break;
                case CameraView camera:
                    cameras.Add(camera);
                    break;
                case LampLight lamp:
                    lamps.Add(lamp);
                    if (i >= preparedUpTo)
                        groundLight.Add(lamp);
                    break;
                case ShadowBlob blob:
                    blobs.Add(blob);
                    break;
            }
        }
        seen = all.Count;
    }

    internal static bool Shows(Component c) => c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy;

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

    private readonly record struct View(Camera3D Camera, ViewVolume Volume, float HorizonY)
    {
        public Vector3 Position => Volume.Position;
        public Vector3 Forward => Volume.Forward;
        public float Near => Volume.Near;
        public float Far => Volume.Far;
    }

    // The view reaches no further than the end of the fog: past it everything is fog colour, as the sky is at the
    // horizon, so leaving it out changes nothing on screen.
    private static View ViewOf(CameraView? camera, SceneLighting light, int width, int height)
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
        if (light.FogEnd > light.FogStart && light.FogStart >= 0f)
            far = Math.Clamp(light.FogEnd, near + 1f, far);
        var eye = RenderSpace.ToRender(position);
        var dir = Vector3.Normalize(RenderSpace.ToRender(forward));
        var upR = RenderSpace.ToRender(up);
        var right = Vector3.Normalize(Vector3.Cross(dir, upR));
        var trueUp = Vector3.Cross(right, dir);
        var cam = new Camera3D(eye, eye + dir, upR, fov, CameraProjection.Perspective);
        var tanV = MathF.Tan(fov * 0.5f * Angles.DegToRad);
        var tanH = tanV * width / MathF.Max(height, 1);
        // Where the horizon crosses the middle of the screen, from the camera's pitch.
        var pitchDown = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f));
        var horizonY = height * 0.5f * (1f + MathF.Tan(pitchDown) / tanV);
        return new View(cam, new ViewVolume(eye, dir, right, trueUp, tanH, tanV, near, far), horizonY);
    }

    // Sky colour from the top down to just above the horizon, fog colour (the cleared screen) from the horizon down.
    // Drawn after the town, at the far end of the depth range, so only the pixels nothing else covers are shaded.
    private static void DrawSky(SceneLighting light, in View view, int height)
    {
        var horizon = (int)Math.Clamp(view.HorizonY, -height, 2f * height);
        var band = (int)(height * 0.22f);
        var top = horizon - band;
        if (horizon <= 0)
            return;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Begin(DrawMode.Quads);
        if (top > 0)
            SkyBand(0, top, light.SkyTop, light.SkyHorizon, height);
        SkyBand(top, horizon, light.SkyHorizon, light.FogColor, height);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    // One band across the screen from row y0 down to row y1, in device coordinates at depth 1: the depth test
    // (less or equal) passes only where the screen is still clear.
    private static void SkyBand(int y0, int y1, Rgba upper, Rgba lower, int height)
    {
        var top = 1f - 2f * y0 / height;
        var bottom = 1f - 2f * y1 / height;
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(-1f, top, 1f);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, 255);
        Rlgl.Vertex3f(-1f, bottom, 1f);
        Rlgl.Vertex3f(1f, bottom, 1f);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(1f, top, 1f);
    }

    private void SetFrameUniforms(SceneLighting light, in View view)
    {
        var count = PickLamps(view.Position + view.Forward * 18f);
        for (var family = 0; family < staticLit.Length; family++)
        {
            // The ground takes its lamp light from the map instead.
            var lampsOf = family == (int)SurfaceFamily.Ground ? 0 : count;
            staticLit[family].SetFrame(light, view.Position, view.Forward, lampPos, lampColor, lampsOf);
        }
        if (groundLight.Refresh() || groundLightFresh)
            UploadGroundLight();
        groundLightFresh = false;
        // The baked meshes are in render space, where Z runs the other way: the map's rows are read backwards.
        var rect = groundLight.Width == 0 ? Vector4.Zero : new Vector4(groundLight.Origin.X, -groundLight.Origin.Y,
            1f / (groundLight.Width * groundLight.TexelSize), -1f / (groundLight.Height * groundLight.TexelSize));
        staticLit[(int)SurfaceFamily.Ground].SetGroundLight(groundTexture, rect);
        foreach (var program in movingLit)
            program.SetFrame(light, view.Position, view.Forward, lampPos, lampColor, count);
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
            lampPos[slot] = new Vector4(pos, 1f / (lamp.Range * lamp.Range));
            lampColor[slot] = new Vector4(ToVector(lamp.Color) * lamp.Intensity, 1f);
        }
        return count;
    }

    // ---- drawing ----

    private void DrawStatic()
    {
        HiddenClusters = staticView.HiddenClusters;
        var draws = DrawCalls;
        var submitted = 0;
        var family = -1;
        var mvp = ViewProjection();
        for (var i = 0; i < staticView.Count; i++)
        {
            ref readonly var baked = ref staticView.Mesh(i);
            if ((int)baked.Family != family)
            {
                family = (int)baked.Family;
                staticLit[family].Begin(mvp);
            }
            var triangles = DrawShown(i, baked);
            DrawnTriangles += triangles;
            DrawnVertices += triangles == 0 ? 0 : baked.Vertices;
            if (submitted < FirstStaticSlice && submitted + triangles * 2 >= FirstStaticSlice)
                GpuQueue.Submit();
            submitted += triangles * 2;
        }
        if (family >= 0)
            LitProgram.End();
        StaticDraws = DrawCalls - draws;
    }

    // Baked meshes and instances are in world space: the view and projection are the whole transform.
    private static Matrix4x4 ViewProjection() => Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());

    // Draws the shown clusters of the view's mesh i, each run of them in one draw. The software rasteriser shades
    // every vertex in the index range of a draw, so a draw spans a hidden gap only when the gap is a few boxes: a
    // draw costs more than drawing them. Returns the triangles drawn.
    private int DrawShown(int i, in Baked<Mesh> baked)
    {
        var clusters = baked.Pieces.Clusters;
        var triangles = 0;
        var runStart = -1;
        var runCount = 0;
        var gap = 0;
        var started = false;
        for (var c = 0; c < clusters.Length; c++)
        {
            if (!staticView.Shows(i, c))
            {
                if (runStart >= 0)
                    gap += clusters[c].IndexCount;
                continue;
            }
            if (runStart >= 0 && gap > BridgedGap)
            {
                triangles += DrawRun(baked.Mesh, runStart, runCount, ref started);
                runStart = -1;
            }
            if (runStart < 0)
            {
                runStart = clusters[c].FirstIndex;
                runCount = 0;
            }
            else
                runCount += gap;
            gap = 0;
            runCount += clusters[c].IndexCount;
        }
        if (runStart >= 0)
            triangles += DrawRun(baked.Mesh, runStart, runCount, ref started);
        if (started)
            Rlgl.DisableVertexArray();
        return triangles;
    }

    private int DrawRun(in Mesh mesh, int first, int count, ref bool started)
    {
        if (!started)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            started = true;
        }
        Rlgl.DrawVertexArrayElements(first, count, null);
        DrawCalls++;
        return count / 3;
    }

    private void DrawDynamic(in View view)
    {
        compounds.Refresh(builder);
        instanced.Clear();
        for (var i = 0; i < dynamics.Count; i++)
        {
            var d = dynamics[i];
            var part = d.Part;
            if (d.Member.Merged || !Shows(part))
                continue;
            var placement = part.Object.Placement;
            var center = RenderSpace.ToRender(placement.Position);
            var size = part.Size;
            if (!view.Volume.Holds(center, size.Length() * 0.5f))
                continue;
            var batch = d.BatchFor(part, instanced);
            // The kind's unit mesh, stretched to the part's size.
            var scale = Matrix4x4.CreateScale(
                MathF.Max(size.X, MinExtent), part.Shape == MeshShape.Plane ? 1f : MathF.Max(size.Y, MinExtent), MathF.Max(size.Z, MinExtent));
            InstancedParts.Add(batch, RenderSpace.Mirrored(scale * placement.WorldMatrix), part.Color, part.Glow);
        }
        var viewProjection = ViewProjection();
        for (var p = 0; p < movingLit.Length; p++)
        {
            var patterned = p == 1;
            movingLit[p].Begin(viewProjection);
            DrawCompounds(view, patterned);
            DrawCalls += instanced.Draw(patterned, out var vertices);
            DrawnVertices += vertices;
        }
        LitProgram.End();
    }

    // Each root's still parts in one draw, placed by the root; the vertex colours and glows are baked in. The
    // instanced program draws it as the one instance of its mesh: the root's placement is given as the value of the
    // instance attributes, which the mesh has no buffer for, with a white tint and no glow of its own.
    private void DrawCompounds(in View view, bool patterned)
    {
        var list = compounds.Compounds;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.HasMesh || c.Patterned != patterned || !c.Root.ActiveInHierarchy)
                continue;
            var world = c.Root.Placement.WorldMatrix;
            var center = RenderSpace.ToRender(Vector3.Transform(RenderSpace.ToRender(c.LocalCenter), world));
            if (!view.Volume.Holds(center, c.Radius))
                continue;
            InstancedParts.DrawOne(c.Mesh, RenderSpace.Mirrored(world));
            DrawnVertices += c.Vertices;
            DrawCalls++;
        }
    }

    // The map goes up as a texture; with no lamp shining it is one black texel.
    private void UploadGroundLight()
    {
        UnloadGroundLight();
        var (w, h, pixels) = groundLight.Width == 0 ? (1, 1, new byte[] { 0, 0, 0, 255 }) : (groundLight.Width, groundLight.Height, groundLight.Pixels);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            groundTexture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(groundTexture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(groundTexture, TextureWrap.Clamp);
    }

    private void UnloadGroundLight()
    {
        if (groundTexture.Id != 0)
            Raylib.UnloadTexture(groundTexture);
        groundTexture = default;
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
            if (!view.Volume.Holds(center, MathF.Max(blob.Size.X, blob.Size.Y)))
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

    public void Dispose()
    {
        staticView.Dispose();
        batches.Clear();
        compounds.Clear();
        instanced.Dispose();
        Raylib.UnloadMesh(blobMesh);
        foreach (var program in staticLit)
            program.Dispose();
        foreach (var program in movingLit)
            program.Dispose();
        Raylib.UnloadShader(blobShader);
        UnloadGroundLight();
    }

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    internal static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>A moving part, whether it is baked into its root's mesh, and the instanced batch of its shape, pattern and faces.</summary>
    private sealed class DynamicPart(RigidCompounds<Mesh>.Member member)
    {
        private (MeshShape Shape, SurfacePattern Pattern, BoxFaces Faces) kind;
        private InstancedParts.Batch? batch;

        public RigidCompounds<Mesh>.Member Member { get; } = member;
        public ModelPart Part => Member.Part;

        public InstancedParts.Batch BatchFor(ModelPart p, InstancedParts parts)
        {
            var now = (p.Shape, p.Pattern, p.Faces);
            if (batch is null || now != kind)
            {
                kind = now;
                batch = parts.For(p.Shape, p.Pattern, p.Faces);
            }
            return batch;
        }
    }
}

/// <summary>One lit shader, its material and the locations of its per-frame uniforms (a stage may leave some out).</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader shader;
    private readonly int sunDir, sunColor, ambient, fogColor, fogRange, viewPos, viewDir, flash, lampCount, lampPos, lampColor,
        groundLightRect, mvpLocation, colorLocation;
    private Material material;

    public LitProgram(string vertexSource, string fragmentSource)
    {
        shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        viewDir = Raylib.GetShaderLocation(shader, "viewDir");
        flash = Raylib.GetShaderLocation(shader, "flash");
        lampCount = Raylib.GetShaderLocation(shader, "lampCount");
        lampPos = Raylib.GetShaderLocation(shader, "lampPosRange");
        lampColor = Raylib.GetShaderLocation(shader, "lampColor");
        groundLightRect = Raylib.GetShaderLocation(shader, "groundLightRect");
        mvpLocation = Raylib.GetShaderLocation(shader, "mvp");
        colorLocation = Raylib.GetShaderLocation(shader, "colDiffuse");
    }

    /// <summary>The ground light map and where it lies: corner X and Z, 1 / its width and depth in metres.</summary>
    public void SetGroundLight(Texture2D map, Vector4 rect)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = map;
        Raylib.SetShaderValue(shader, groundLightRect, rect, ShaderUniformDataType.Vec4);
    }

    public Material Material => material;

    /// <summary>
    /// Makes this the program of the draws that follow, which the caller makes itself (raylib's mesh drawing makes
    /// one draw of a whole mesh): the transform, a white tint and the first texture of the material.
    /// </summary>
    public void Begin(Matrix4x4 mvp)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvpLocation, mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(colorLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        var texture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
    }

    /// <summary>Ends the draws begun with <see cref="Begin"/>.</summary>
    public static void End()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void SetFrame(SceneLighting light, Vector3 eye, Vector3 forward, Vector4[] lampPositions, Vector4[] lampColors, int lamps)
    {
        SetVec3(sunDir, Vector3.Normalize(RenderSpace.ToRender(light.SunDirection)));
        SetVec3(sunColor, SceneRenderer.ToVector(light.SunColor));
        SetVec3(ambient, SceneRenderer.ToVector(light.Ambient));
        SetVec3(fogColor, SceneRenderer.ToVector(light.FogColor));
        Raylib.SetShaderValue(shader, fogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
        SetVec3(viewPos, eye);
        SetVec3(viewDir, forward);
        Raylib.SetShaderValue(shader, flash, Math.Clamp(light.Flash, 0f, 1f) * 0.8f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, lampCount, lamps, ShaderUniformDataType.Int);
        if (lamps > 0)
        {
            Raylib.SetShaderValueV(shader, lampPos, lampPositions.AsSpan(), ShaderUniformDataType.Vec4, lamps);
            Raylib.SetShaderValueV(shader, lampColor, lampColors.AsSpan(), ShaderUniformDataType.Vec4, lamps);
        }
    }

    private void SetVec3(int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(shader);
}

/// <summary>Uploads baked meshes to the GPU through raylib.</summary>
internal sealed class RaylibMeshes : IMeshUploader<Mesh>
{
    public Mesh Upload(MeshBuilder built) => GpuMesh.Upload(built);

    public void Unload(Mesh mesh) => Raylib.UnloadMesh(mesh);
}
