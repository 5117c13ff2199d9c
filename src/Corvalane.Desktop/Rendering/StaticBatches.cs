using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Rendering;

/// <summary>Where baked meshes go: the GPU for the window, a list for the tests.</summary>
public interface IMeshUploader<TMesh>
{
    TMesh Upload(MeshBuilder built);
    void Unload(TMesh mesh);
}

/// <summary>A baked mesh, its bounding sphere, how far from the eye it is still drawn, its size, and the family of its surfaces.</summary>
public readonly record struct Baked<TMesh>(TMesh Mesh, Vector3 Center, float Radius, float Reach, int Vertices, SurfaceFamily Family);

/// <summary>
/// The scene's static parts baked into big meshes. Parts are grouped by the piece of the scene that is switched
/// on and off as a whole: a part under an inactive object (a level's content waiting for its turn) goes with the
/// topmost inactive one, the rest with their root. Each frame <see cref="Refresh"/> rebakes only a group in which
/// a part was switched on or off, added or destroyed.
/// </summary>
public sealed class StaticBatches<TMesh>(IMeshUploader<TMesh> uploader)
{
    private readonly List<Group> groups = [];
    private readonly Dictionary<SceneObject, Group> groupOf = [];

    public IReadOnlyList<Group> Groups => groups;
    public int PartCount { get; private set; }
    public int MeshCount { get; private set; }

    public void Add(ModelPart part)
    {
        var key = GateOf(part.Object);
        if (!groupOf.TryGetValue(key, out var group))
        {
            group = new Group(uploader);
            groupOf[key] = group;
            groups.Add(group);
        }
        group.Add(part);
        PartCount++;
    }

    /// <summary>Rebakes the groups that changed since the last call.</summary>
    public void Refresh(MeshBuilder builder)
    {
        var meshes = 0;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.CheckChanged())
                g.Rebuild(builder);
            meshes += g.Meshes.Count;
        }
        MeshCount = meshes;
    }

    /// <summary>Forgets every part and unloads every mesh (a scene load).</summary>
    public void Clear()
    {
        foreach (var g in groups)
            g.Unload();
        groups.Clear();
        groupOf.Clear();
        PartCount = 0;
        MeshCount = 0;
    }

    private static SceneObject GateOf(SceneObject o)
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

    /// <summary>The static parts of one piece of the scene and the meshes they are baked into.</summary>
    public sealed class Group(IMeshUploader<TMesh> uploader)
    {
        /// <summary>Side of the square ground cells parts are sorted into, so a view culls the town cell by cell.</summary>
        public const float CellSize = 40f;

        /// <summary>Parts smaller than this each way (doors, steps, lamp heads) go into a cell's detail mesh...</summary>
        public const float DetailSize = 2.5f;

        /// <summary>...drawn only this near the eye.</summary>
        public const float DetailReach = 60f;

        private readonly List<ModelPart> parts = [];
        public List<ModelPart> KParts => parts;
        private readonly List<bool> shown = [];
        private bool dirty = true;

        public List<Baked<TMesh>> Meshes { get; } = [];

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
                var now = SceneRenderer.Shows(parts[i]);
                if (now != shown[i])
                {
                    shown[i] = now;
                    dirty = true;
                }
            }
            return dirty;
        }

        // Parts keep their scene order within a cell: the parts of one house stay together, which rasterises
        // faster than any reordering tried (tallest first, flattest first).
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
            // A mesh holds one family of surfaces, so each is drawn with only its own pattern code.
            foreach (var list in cells.Values)
            {
                foreach (var family in Families)
                {
                    Bake(builder, list, family, detail: false);
                    Bake(builder, list, family, detail: true);
                }
            }
            dirty = false;
        }

        private static readonly SurfaceFamily[] Families = Enum.GetValues<SurfaceFamily>();

        public static SurfaceFamily FamilyOf(SurfacePattern pattern) => pattern switch
        {
            SurfacePattern.Windows => SurfaceFamily.Facade,
            SurfacePattern.Asphalt or SurfacePattern.Grass or SurfacePattern.Stripes => SurfaceFamily.Ground,
            _ => SurfaceFamily.Plain,
        };

        private void Bake(MeshBuilder builder, List<ModelPart> list, SurfaceFamily family, bool detail)
        {
            foreach (var part in list)
            {
                if (IsDetail(part) != detail || FamilyOf(part.Pattern) != family)
                    continue;
                if (builder.VertexCount + MeshBuilder.VerticesOf(part.Shape) > MeshBuilder.MaxVertices)
                    Flush(builder, family, detail);
                builder.Add(part.Shape, part.Size, part.Object.Placement.WorldMatrix, part.Color, part.Glow, part.Pattern,
                    part.Faces);
            }
            Flush(builder, family, detail);
        }

        private static bool IsDetail(ModelPart part) =>
            MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)) < DetailSize;

        private void Flush(MeshBuilder builder, SurfaceFamily family, bool detail)
        {
            if (builder.VertexCount == 0)
                return;
            var (min, max) = builder.Bounds;
            var reach = detail ? DetailReach : float.MaxValue / 4f;
            Meshes.Add(new Baked<TMesh>(uploader.Upload(builder), (min + max) / 2f, (max - min).Length() / 2f, reach, builder.VertexCount, family));
            builder.Clear();
        }

        public void Unload()
        {
            foreach (var b in Meshes)
                uploader.Unload(b.Mesh);
            Meshes.Clear();
        }
    }
}
