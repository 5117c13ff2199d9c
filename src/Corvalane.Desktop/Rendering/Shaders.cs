namespace Corvalane.Desktop.Rendering;

/// <summary>GLSL 3.30 sources of the world's lit shaders and the shadow blobs.</summary>
public static class Shaders
{
    /// <summary>Lamps lighting one frame near the view: per vertex on the baked town, per pixel on moving parts.</summary>
    public const int MaxLamps = 4;

    // What the moving parts' vertex stage takes in and hands on.
    private const string WorldVertexInterface = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragExtra;

        """;

    // ---- pieces shared by the stages below ----

    // Arithmetic only: sin is slow in a software rasteriser.
    private const string Hash = """
        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        """;

    // The lamps nearest the view. w of a lamp's position is 1 / range squared; its colour comes scaled by its intensity.
    private const string Lamps = """
        uniform int lampCount;
        uniform vec4 lampPosRange[4];
        uniform vec4 lampColor[4];

        vec3 lampLight(vec3 pos, vec3 n)
        {
            vec3 light = vec3(0.0);
            for (int i = 0; i < lampCount; i++) {
                vec3 toLamp = lampPosRange[i].xyz - pos;
                float d2 = dot(toLamp, toLamp);
                float fall = max(1.0 - d2 * lampPosRange[i].w, 0.0);
                float facing = 0.35 + 0.65 * max(dot(n, toLamp), 0.0) * inversesqrt(d2 + 0.0001);
                light += lampColor[i].rgb * (fall * fall * facing);
            }
            return light;
        }

        """;

    // Fog from the view depth, which a triangle interpolates exactly.
    private const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        vec3 fogged(vec3 color, float depth)
        {
            float fog = clamp((depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(color, fogColor, fog);
        }

        """;

    // Window cells 2.6 m wide and 3 m tall along a wall; a face that is no wall gets none.
    private const string WindowGrid = """
        vec2 windowGrid(vec3 pos, vec3 n)
        {
            float along = abs(n.x) > abs(n.z) ? pos.z : pos.x;
            return abs(n.y) < 0.5 ? vec2(along / 2.6, (pos.y - 0.4) / 3.0) : vec2(0.0, -100.0);
        }

        """;

    // Surface patterns: 1 asphalt, 2 windows, 3 grass, 4 road marking. The ground's noise takes one pair of cells
    // whose sizes are picked without branching; windows are some lit warm (the returned glow), the rest dark glass.
    private const string Patterns = Hash + """
        vec3 groundPattern(vec3 base, vec3 pos, int pattern)
        {
            bool grass = pattern == 3;
            vec2 fine = floor(pos.xz * (grass ? 2.0 : 4.0));
            vec2 coarse = floor(pos.xz * (grass ? 0.25 : 0.7));
            vec3 amount = pattern == 4 ? vec3(1.0, 0.0, 0.0) : grass ? vec3(0.88, 0.1, 0.1) : vec3(0.9, 0.07, 0.06);
            base *= amount.x + amount.y * hash(fine) + amount.z * hash(coarse);
            return pattern == 4 && fract((pos.x + pos.z) / 6.0) > 0.5 ? vec3(0.16, 0.16, 0.18) : base;
        }

        float windows(vec2 grid, vec3 pos, inout vec3 base)
        {
            vec2 f = fract(grid);
            if (grid.y <= 0.1667 || f.x <= 0.25 || f.x >= 0.75 || f.y <= 0.3 || f.y >= 0.8)
                return 0.0;
            float h = hash(floor(grid) + floor(pos.xz / 40.0));
            float lit = step(0.62, h);
            base = mix(vec3(0.10, 0.12, 0.18), vec3(1.0, 0.78, 0.42) * (0.55 + h * 0.45), lit);
            return lit * 0.9;
        }

        """;

    /// <summary>
    /// Baked static meshes, in world space already. A software rasteriser pays for every instruction of the fragment
    /// stage on every pixel, runs both sides of every branch, and sets up every value handed from vertex to fragment
    /// for every triangle. So each family of surfaces gets its own pair of stages, and the vertex stage does all it
    /// can: the colour, the moon and ambient light (exact on flat faces), the lamps (the ground's program gets none:
    /// its lamp light comes from the ground light map), and the depth the fog is read from. A plain surface hands
    /// on only its lit colour and that depth.
    /// </summary>
    public static string StaticVertex(SurfaceFamily family) => Header(family) + Lamps + WindowGrid + StaticVertexBody;

    /// <summary>The fragment stage of one family of baked surfaces: the pattern code of the others is left out.</summary>
    public static string StaticFragment(SurfaceFamily family) => Header(family) + Fog + Patterns + StaticFragmentBody;

    private static string Header(SurfaceFamily family) => "#version 330\n" + family switch
    {
        SurfaceFamily.Ground => "#define GROUND\n#define PATTERNED\n",
        SurfaceFamily.Facade => "#define FACADE\n#define PATTERNED\n",
        _ => "",
    };

    private const string StaticVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float flash;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        out float fragDepth;
        #ifdef PATTERNED
        out vec3 fragPos;
        out vec3 fragBase;
        out vec3 fragLight;
        flat out int fragPattern;
        #else
        out vec3 fragColor;
        #endif
        #ifdef FACADE
        out vec2 fragGrid;
        #endif

        void main()
        {
            vec3 n = vertexNormal;
            vec3 base = vertexColor.rgb * colDiffuse.rgb;
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0) + vec3(flash + vertexTexCoord.x) +
                lampLight(vertexPosition, n);
        #ifdef PATTERNED
            fragPos = vertexPosition;
            fragBase = base;
            fragLight = light;
            fragPattern = int(vertexTexCoord.y + 0.5);
        #else
            fragColor = base * light;
        #endif
        #ifdef FACADE
            fragGrid = windowGrid(vertexPosition, n);
        #endif
            fragDepth = dot(vertexPosition - viewPos, viewDir);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string StaticFragmentBody = """
        in float fragDepth;
        #ifdef PATTERNED
        in vec3 fragPos;
        in vec3 fragBase;
        in vec3 fragLight;
        flat in int fragPattern;
        #else
        in vec3 fragColor;
        #endif
        #ifdef FACADE
        in vec2 fragGrid;
        #endif
        uniform sampler2D texture0;
        // xy: world X and Z of the ground light map's corner; zw: 1 / its size in metres.
        uniform vec4 groundLightRect;
        out vec4 finalColor;

        void main()
        {
        #ifdef PATTERNED
            vec3 base = fragBase;
            vec3 light = fragLight;
        #endif
        #ifdef GROUND
            light += texture(texture0, (fragPos.xz - groundLightRect.xy) * groundLightRect.zw).rgb * 2.0;
            base = groundPattern(base, fragPos, fragPattern);
        #endif
        #ifdef FACADE
            light += vec3(windows(fragGrid, fragPos, base));
        #endif
        #ifdef PATTERNED
            vec3 color = base * light;
        #else
            vec3 color = fragColor;
        #endif
            finalColor = vec4(fogged(color, fragDepth), 1.0);
        }
        """;

    /// <summary>
    /// Moving parts drawn as instances of one unit mesh: each instance brings its axes (scaled by the part's size)
    /// with its colour in their fourth place, and its position with its glow, so the lit stage below serves both.
    /// The axes are at right angles, so the normal is the axes' transform divided by their squared lengths.
    /// </summary>
    public const string InstancedVertex = WorldVertexInterface + """
        layout(location = 10) in vec4 instanceX;
        layout(location = 11) in vec4 instanceY;
        layout(location = 12) in vec4 instanceZ;
        layout(location = 13) in vec4 instanceW;
        void main()
        {
            mat3 axes = mat3(instanceX.xyz, instanceY.xyz, instanceZ.xyz);
            vec3 inverseScale = vec3(1.0 / dot(instanceX.xyz, instanceX.xyz), 1.0 / dot(instanceY.xyz, instanceY.xyz),
                1.0 / dot(instanceZ.xyz, instanceZ.xyz));
            fragPos = axes * vertexPosition + instanceW.xyz;
            fragNormal = normalize(axes * (vertexNormal * inverseScale));
            fragColor = vertexColor * vec4(instanceX.w, instanceY.w, instanceZ.w, 1.0);
            fragExtra = vec2(vertexTexCoord.x + instanceW.w, vertexTexCoord.y);
            gl_Position = mvp * vec4(fragPos, 1.0);
        }
        """;

    /// <summary>
    /// Moving parts, lit per pixel, so a bus passing under a lamp shows the light sliding over it. Extra.x is the
    /// part's glow, extra.y its surface pattern. Most moving parts have none, and a software rasteriser pays for
    /// the pattern code on every pixel whether it is taken or not, so the plain stage leaves it out; meshes with a
    /// pattern get the patterned one.
    /// </summary>
    public static string LitFragment(bool patterned) =>
        "#version 330\n" + (patterned ? "#define PATTERNED\n" + WindowGrid + Patterns : "") + Lamps + Fog + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragExtra;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform float flash;
        out vec4 finalColor;

        void main()
        {
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            float glow = fragExtra.x;
        #ifdef PATTERNED
            int pattern = int(fragExtra.y + 0.5);
            if (pattern == 1 || pattern == 3 || pattern == 4)
                base = groundPattern(base, fragPos, pattern);
            else if (pattern == 2)
                glow = max(glow, windows(windowGrid(fragPos, n), fragPos, base));
        #endif
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0) + vec3(flash) + lampLight(fragPos, n);
            finalColor = vec4(fogged(base * light + base * glow, dot(fragPos - viewPos, viewDir)), 1.0);
        }
        """;

    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec2 fragUv;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // A rounded rectangle: dark across the middle, fading out over the outer part of each side.
            vec2 q = abs(fragUv * 2.0 - 1.0);
            float r = length(max(q - 0.5, 0.0)) / 0.5;
            float a = (1.0 - smoothstep(0.0, 1.0, r)) * colDiffuse.a;
            finalColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;
}

/// <summary>Baked surfaces sharing one fragment stage: plain colour, the patterned ground, or walls with windows.</summary>
public enum SurfaceFamily
{
    Plain,
    Ground,
    Facade,
}
