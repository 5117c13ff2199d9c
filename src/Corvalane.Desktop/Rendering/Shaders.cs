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

    /// <summary>
    /// Baked static meshes, in world space already. A software rasteriser pays for every instruction of the fragment
    /// stage on every pixel, runs both sides of every branch, and sets up every value handed from vertex to fragment
    /// for every triangle. So each family of surfaces gets its own pair of stages, and the vertex stage does all it
    /// can: the colour, the moon and ambient light (exact on flat faces), the lamps (the ground's program gets none:
    /// its lamp light comes from the ground light map), and the depth the fog is read from. A plain surface hands
    /// on only its lit colour and that depth.
    /// </summary>
    public static string StaticVertex(SurfaceFamily family) => Header(family) + StaticVertexBody;

    /// <summary>The fragment stage of one family of baked surfaces: the pattern code of the others is left out.</summary>
    public static string StaticFragment(SurfaceFamily family) => Header(family) + StaticFragmentBody;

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
        uniform int lampCount;
        uniform vec4 lampPosRange[4];
        uniform vec4 lampColor[4];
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
            vec3 world = vertexPosition;
            vec3 n = vertexNormal;
            float glow = vertexTexCoord.x;
            vec3 base = vertexColor.rgb * colDiffuse.rgb;
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0) + vec3(flash + glow);
            for (int i = 0; i < lampCount; i++) {
                vec3 toLamp = lampPosRange[i].xyz - world;
                float d2 = dot(toLamp, toLamp);
                float fall = max(1.0 - d2 * lampPosRange[i].w, 0.0);
                float facing = 0.35 + 0.65 * max(dot(n, toLamp), 0.0) * inversesqrt(d2 + 0.0001);
                light += lampColor[i].rgb * (fall * fall * facing);
            }
        #ifdef PATTERNED
            fragPos = world;
            fragBase = base;
            fragLight = light;
            fragPattern = int(vertexTexCoord.y + 0.5);
        #else
            fragColor = base * light;
        #endif
        #ifdef FACADE
            // Window cells 2.6 m wide and 3 m tall along a wall; a face that is no wall gets none.
            float along = abs(n.x) > abs(n.z) ? world.z : world.x;
            fragGrid = abs(n.y) < 0.5 ? vec2(along / 2.6, (world.y - 0.4) / 3.0) : vec2(0.0, -100.0);
        #endif
            fragDepth = dot(world - viewPos, viewDir);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Pattern 1 asphalt, 3 grass, 4 road marking (ground); 2 windows (facade).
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
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D texture0;
        // xy: world X and Z of the ground light map's corner; zw: 1 / its size in metres.
        uniform vec4 groundLightRect;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            // Arithmetic only: sin is slow in a software rasteriser.
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        void main()
        {
        #ifdef PATTERNED
            vec3 base = fragBase;
            vec3 light = fragLight;
        #endif
        #ifdef GROUND
            light += texture(texture0, (fragPos.xz - groundLightRect.xy) * groundLightRect.zw).rgb * 2.0;
            // One pair of noise cells for asphalt and grass, their sizes picked without branching.
            bool grass = fragPattern == 3;
            vec2 fine = floor(fragPos.xz * (grass ? 2.0 : 4.0));
            vec2 coarse = floor(fragPos.xz * (grass ? 0.25 : 0.7));
            vec3 amount = grass ? vec3(0.88, 0.1, 0.1) : vec3(0.9, 0.07, 0.06);
            base *= amount.x + amount.y * hash(fine) + amount.z * hash(coarse);
            if (fragPattern == 4 && fract((fragPos.x + fragPos.z) / 6.0) > 0.5)
                base = vec3(0.16, 0.16, 0.18);
        #endif
        #ifdef FACADE
            // Windows on walls: some lit warm, the rest dark glass.
            vec2 f = fract(fragGrid);
            if (fragGrid.y > 0.1667 && f.x > 0.25 && f.x < 0.75 && f.y > 0.3 && f.y < 0.8) {
                float h = hash(floor(fragGrid) + floor(fragPos.xz / 40.0));
                float lit = step(0.62, h);
                base = mix(vec3(0.10, 0.12, 0.18), vec3(1.0, 0.78, 0.42) * (0.55 + h * 0.45), lit);
                light += vec3(lit * 0.9);
            }
        #endif
        #ifdef PATTERNED
            vec3 color = base * light;
        #else
            vec3 color = fragColor;
        #endif
            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), 1.0);
        }
        """;

    /// <summary>
    /// Moving parts: one cached mesh placed by its model matrix, lit per pixel, so a bus passing under a lamp shows
    /// the light sliding over it (moving parts are a small share of the screen).
    /// </summary>
    public const string LitVertex = WorldVertexInterface + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragExtra = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Extra.x is a baked part's own glow (a moving part's comes as partGlow), extra.y its surface pattern:
    // 0 none, 1 asphalt, 2 window grid, 3 grass, 4 road marking.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragExtra;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform float flash;
        uniform float partGlow;
        uniform int lampCount;
        uniform vec4 lampPosRange[4];
        uniform vec4 lampColor[4];
        out vec4 finalColor;

        float hash(vec2 p)
        {
            // Arithmetic only: sin is slow in a software rasteriser.
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        void main()
        {
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            float glow = fragExtra.x + partGlow;
            int pattern = int(fragExtra.y + 0.5);
            if (pattern == 1) {
                base *= 0.9 + 0.07 * hash(floor(fragPos.xz * 4.0)) + 0.06 * hash(floor(fragPos.xz * 0.7));
            } else if (pattern == 3) {
                base *= 0.88 + 0.1 * hash(floor(fragPos.xz * 2.0)) + 0.1 * hash(floor(fragPos.xz * 0.25));
            } else if (pattern == 4) {
                if (fract((fragPos.x + fragPos.z) / 6.0) > 0.5) base = vec3(0.16, 0.16, 0.18);
            } else if (pattern == 2 && abs(n.y) < 0.5) {
                // Windows on walls: cells 2.6 m wide and 3 m tall, some lit warm, the rest dark glass.
                float along = abs(n.x) > abs(n.z) ? fragPos.z : fragPos.x;
                vec2 cell = vec2(along / 2.6, (fragPos.y - 0.4) / 3.0);
                vec2 f = fract(cell);
                if (fragPos.y > 0.9 && f.x > 0.25 && f.x < 0.75 && f.y > 0.3 && f.y < 0.8) {
                    float h = hash(floor(cell) + floor(fragPos.xz / 40.0));
                    float lit = step(0.62, h);
                    base = mix(vec3(0.10, 0.12, 0.18), vec3(1.0, 0.78, 0.42) * (0.55 + h * 0.45), lit);
                    glow = max(glow, lit * 0.9);
                }
            }
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0) + vec3(flash);
            // w of a lamp's position is 1 / range squared; its colour comes scaled by its intensity.
            for (int i = 0; i < lampCount; i++) {
                vec3 toLamp = lampPosRange[i].xyz - fragPos;
                float d2 = dot(toLamp, toLamp);
                float fall = max(1.0 - d2 * lampPosRange[i].w, 0.0);
                float facing = 0.35 + 0.65 * max(dot(n, toLamp), 0.0) * inversesqrt(d2 + 0.0001);
                light += lampColor[i].rgb * (fall * fall * facing);
            }
            vec3 color = base * light + base * glow;
            float fog = clamp((dot(fragPos - viewPos, viewDir) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), 1.0);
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
