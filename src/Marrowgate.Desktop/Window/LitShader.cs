namespace Marrowgate.Desktop.Window;

/// <summary>
/// The shaders of the 3D pass. Shapes drawn instanced carry their colour in the unused bottom row
/// of their transform; merged meshes (the static city) carry it per vertex. Both light with the
/// sun and an ambient term and fade into the sky with distance. Lamps never loop per pixel over
/// the frame: shapes near a lamp take its light per vertex, and the ground it shines on gets a
/// pool of light drawn over just that patch (<see cref="PoolVertex"/>, <see cref="PoolFragment"/>).
/// Lighting and fog work in world coordinates; the view mirrors Z afterwards.
/// </summary>
internal static class LitShader
{
    /// <summary>Lamps a frame lights with (the nearest of those in play).</summary>
    public const int MaxLocalLights = 8;

    // The lamp term, shared by the per-vertex light and the pools: position and range; colour
    // times intensity and the spot's outer cosine (below -1.5 for a point light); the spot's
    // direction and inner cosine.
    private const string LampTerm = """
        vec3 lampLight(vec3 pos, vec3 n, vec4 lampPos, vec4 lampColor, vec4 lampDir)
        {
            vec3 toLight = lampPos.xyz - pos;
            float d = length(toLight);
            float range = lampPos.w;
            if (d >= range) return vec3(0.0);
            vec3 l = toLight / max(d, 1e-4);
            float fall = 1.0 - d / range;
            fall *= fall;
            // A little wrap, so a lamp still warms faces turned slightly away.
            float facing = max(dot(n, l) * 0.8 + 0.2, 0.0);
            float cone = 1.0;
            if (lampColor.w > -1.5)
                cone = smoothstep(lampColor.w, lampDir.w, dot(-l, lampDir.xyz));
            return lampColor.rgb * facing * fall * cone;
        }
        """;

    private const string Fog = """
        float fogAmount(vec3 pos)
        {
            float d = length(pos - viewPos) * fogDensity;
            return clamp(1.0 - exp(-d * d), 0.0, 1.0);
        }
        """;

    // What both solid programs' vertex stages hand the one fragment stage, and the sun's shadow box they place it in.
    private const string VertexOutputs = """
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragColor;
        out vec3 fragLocal;
        out float fragGlow;
        flat out int fragKind;
        uniform mat4 lightVP;
        uniform vec3 shadowParams;
        out vec4 fragShadow;
        """;

    /// <summary>Instanced shapes; with <paramref name="localLights"/> the lamps in play light each vertex.</summary>
    public static string InstancedVertex(bool localLights) => (localLights ? "#version 330\n#define LOCAL_LIGHTS\n" : "#version 330\n") + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        // One fixed place in both instanced programs: the depth pass must not leave a per-instance
        // step on a slot the lit pass reads per vertex (the normals).
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;

        """ + VertexOutputs + """

        #ifdef LOCAL_LIGHTS
        uniform int localCount;
        uniform vec4 localPos[8];
        uniform vec4 localColor[8];
        uniform vec4 localDir[8];
        """ + LampTerm + """

        #endif
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec3(m[0].w, m[1].w, m[2].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0;
            // Glowing flakes (sparks, flashes) carry their red raised by GlowMark: drawn in their own colour.
            fragGlow = step(4.0, fragColor.r);
            fragColor.r -= 8.0 * fragGlow;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // Placements are rotations of scaled shapes (orthogonal columns): the normal matrix is
            // the same matrix with each column divided by its squared length, no inverse needed.
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = r * (vertexNormal / max(s2, vec3(1e-12)));
            fragLocal = vec3(0.0);
            if (fragGlow > 0.5) fragNormal = vec3(0.0, 1.0, 0.0);
            fragKind = 0;
            vec3 n = normalize(fragNormal);
            // Nudged along the normal, so a surface never shadows itself.
            fragShadow = lightVP * vec4(fragWorld + n * shadowParams.z, 1.0);
            #ifdef LOCAL_LIGHTS
            for (int i = 0; i < 8; i++)
            {
                if (i >= localCount) break;
                fragLocal += lampLight(fragWorld, n, localPos[i], localColor[i], localDir[i]);
            }
            #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Merged meshes: placement and normal matrix set once per draw, colour per vertex; the
    /// colour's alpha carries the surface kind (255 minus it), never a see-through amount.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 normalMatrix;
        uniform vec4 colDiffuse;

        """ + VertexOutputs + """

        void main()
        {
            fragKind = clamp(int((1.0 - vertexColor.a) * 255.0 + 0.5), 0, 15);
            // The native side folds the view's mirror into matModel: undo it for world space.
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = vec3(world.x, world.y, -world.z);
            fragNormal = mat3(normalMatrix) * vertexNormal;
            fragColor = vertexColor.rgb * colDiffuse.rgb;
            fragLocal = vec3(0.0);
            fragGlow = 0.0;
            fragShadow = lightVP * vec4(fragWorld + normalize(fragNormal) * shadowParams.z, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Surface kinds the fragment shader's tables hold (kind 0 is plain).</summary>
    public const int KindSlots = 16;

    /// <summary>
    /// Sun, ambient, the per-vertex lamp light and fog for every solid; with <paramref name="detail"/>
    /// the surface atlas on the static city, with <paramref name="water"/> the sea's waves and sheen,
    /// with <paramref name="glow"/> the instanced shapes' unlit glowing flakes.
    /// Each is its own program rather than a branch: the software rasteriser runs both sides of
    /// a branch for every pixel, so code a program does not need would cost every pixel anyway.
    /// </summary>
    public static string Fragment(bool detail = false, bool water = false, bool glow = false) =>
        "#version 330\n" + (detail ? "#define DETAIL\n" : "") + (water ? "#define WATER\n" : "") + (glow ? "#define GLOW\n" : "") + FragmentBody;

    private static readonly string FragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragColor;
        in vec3 fragLocal;
        in float fragGlow;
        in vec4 fragShadow;
        flat in int fragKind;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyLight;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        // The sun's shadow map (shadowOn 0 when shadows are off or the sun is down).
        uniform float shadowOn;
        uniform sampler2D shadowMap;
        uniform vec3 shadowParams; // map size in texels, depth bias, normal offset in metres
        // Water (1 while its translucent surface is drawn): moving normals, a fresnel sheen, some see-through.
        uniform float waterTime;
        // Surface detail on the static city (1 with the Detail switch on, merged meshes only).
        uniform float detail;
        uniform sampler2D surfaceAtlas;
        // Per surface kind: the atlas tile, metres a repeat covers across and up, the height a
        // wall's repeat starts at; then the shift between repeats (a share of the tile), how
        // strongly the tile's alpha replaces the colour, whether alpha 1 glows.
        uniform vec4 kindTile[16];
        uniform vec4 kindLook[16];
        out vec4 finalColor;
        """ + $"""

        const float atlasCell = {SurfaceAtlas.Cell}.0;
        const float atlasBorder = {SurfaceAtlas.Border}.0;
        const float atlasTile = {SurfaceAtlas.TileSize}.0;
        const vec2 atlasSize = vec2({SurfaceAtlas.Columns * SurfaceAtlas.Cell}.0, {SurfaceAtlas.Rows * SurfaceAtlas.Cell}.0);
        const float atlasMaxLod = {SurfaceAtlas.MaxLod}.0;
        """ + Fog + """

        // Share of the sun reaching this point: four taps blended by where the point falls
        // between them, so edges are soft. The map holds the faces turned away from the sun.
        float sunShare()
        {
            vec3 p = fragShadow.xyz / fragShadow.w;
            vec2 uv = p.xy * 0.5 + 0.5;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z * 0.5 + 0.5 - shadowParams.y;
            vec2 t = uv * shadowParams.x - 0.5;
            vec2 f = fract(t);
            vec2 b = (floor(t) + 0.5) / shadowParams.x;
            float d = 1.0 / shadowParams.x;
            float s00 = step(depth, texture(shadowMap, b).r);
            float s10 = step(depth, texture(shadowMap, b + vec2(d, 0.0)).r);
            float s01 = step(depth, texture(shadowMap, b + vec2(0.0, d)).r);
            float s11 = step(depth, texture(shadowMap, b + vec2(d, d)).r);
            float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
            // Fades out toward the box's rim, so its edge is never seen.
            vec2 rim = abs(uv - 0.5) * 2.0;
            return mix(lit, 1.0, smoothstep(0.85, 1.0, max(rim.x, rim.y)));
        }

        vec4 atlasAt(int tile, vec2 f, float lod)
        {
            vec2 origin = vec2(float(tile % 4), float(tile / 4)) * atlasCell + atlasBorder;
            return textureLod(surfaceAtlas, (origin + f * atlasTile) / atlasSize, min(lod, atlasMaxLod));
        }

        void main()
        {
            #ifdef GLOW
            if (fragGlow > 0.5)
            {
                finalColor = vec4(mix(fragColor, fogColor, fogAmount(fragWorld)), 1.0);
                return;
            }
            #endif
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragWorld;
            float eyeDistance = length(toEye);
            #ifdef WATER
            {
                // Three travelling waves; the slope of their sum tilts the normal.
                vec2 q = fragWorld.xz;
                vec2 k1 = vec2(0.21, 0.09), k2 = vec2(-0.13, 0.27), k3 = vec2(0.71, -0.52);
                vec2 slope = k1 * (0.55 * cos(dot(k1, q) + waterTime * 1.3))
                           + k2 * (0.40 * cos(dot(k2, q) + waterTime * 1.1))
                           + k3 * (0.07 * cos(dot(k3, q) + waterTime * 2.9));
                n = normalize(vec3(-slope.x, 1.0, -slope.y));
            }
            #endif
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sun = 1.0;
            if (shadowOn > 0.5 && diffuse > 0.0) sun = sunShare();
            diffuse *= sun;
            // Light from the sky falls mostly from above.
            vec3 amb = ambient * (0.85 + 0.15 * n.y) + skyLight * (0.5 + 0.5 * n.y);
            vec3 base = fragColor;
            vec3 glow = vec3(0.0);
            // Tiles of the surface atlas, placed by world position: walls by their run and height,
            // everything else from above. Plain surfaces and far ones are left as they are.
            #ifdef DETAIL
            {
                int kind = fragKind;
                vec4 kt = kindTile[kind];
                bool wall = abs(n.y) < 0.5;
                // Walls count down from the top of a row, as the tiles are painted.
                vec2 p = wall ? vec2(abs(n.x) > 0.5 ? fragWorld.z : fragWorld.x, kt.w - fragWorld.y) : fragWorld.xz;
                vec2 g = p / kt.yz;
                // Texels a pixel spans, from the pixel's footprint (the mean of its two axes, so
                // ground seen at a slant stays crisp without crawling).
                vec2 gx = dFdx(g) * atlasTile, gy = dFdy(g) * atlasTile;
                float lod = 0.25 * log2(max(dot(gx, gx), 1e-8) * max(dot(gy, gy), 1e-8));
                float near = detail * (1.0 - smoothstep(atlasMaxLod - 0.5, atlasMaxLod + 0.5, lod))
                    * (1.0 - smoothstep(170.0, 240.0, eyeDistance));
                if (near > 0.0 && kind > 0)
                {
                    vec4 look = kindLook[kind];
                    // Each repeat shifted by whole windows or slabs, so repeats do not line up.
                    uvec2 c = uvec2(ivec2(floor(g)) + 32768);
                    uint h = c.x * 0x8da6b343u ^ c.y * 0xd8163841u;
                    h = (h ^ (h >> 13)) * 0x5bd1e995u;
                    h ^= h >> 15;
                    vec2 shift = vec2(float(h & 7u), float((h >> 3) & 7u)) * look.x;
                    vec4 t = atlasAt(int(kt.x), fract(g + shift), lod);
                    vec3 detailed = mix(base * 2.0 * t.rgb, t.rgb, clamp(t.a * look.y, 0.0, 1.0));
                    base = mix(base, detailed, near);
                    // Lit windows show most once the sun is low.
                    float night = 1.0 - clamp(dot(lightColor, vec3(0.4)), 0.0, 1.0);
                    glow = vec3(0.95, 0.78, 0.45) * (0.15 + 0.6 * night) * clamp((t.a - 0.75) * 4.0, 0.0, 1.0) * look.z * near;
                }
            }
            #endif
            vec3 lit = base * (amb + lightColor * diffuse + fragLocal) + glow;
            float alpha = 1.0;
            #ifdef WATER
            {
                // More sky in the water the flatter it is seen, and the sun's glint on the waves.
                vec3 v = toEye / max(eyeDistance, 1e-4);
                float fresnel = 0.04 + 0.96 * pow(1.0 - max(dot(n, v), 0.0), 5.0);
                vec3 sky = mix(fogColor, skyLight * 1.6 + fogColor * 0.4, 0.5);
                lit = mix(lit, sky, fresnel * 0.85);
                float glint = pow(max(dot(reflect(-v, n), -lightDir), 0.0), 90.0);
                lit += lightColor * glint * 0.8 * sun;
                alpha = mix(0.72, 0.95, fresnel);
            }
            #endif
            finalColor = vec4(mix(lit, fogColor, fogAmount(fragWorld)), alpha);
        }
        """;

    /// <summary>The shadow map's pass: instanced shapes, placed as in <see cref="InstancedVertex"/>, depth only.</summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        // One fixed place in both instanced programs: the depth pass must not leave a per-instance
        // step on a slot the lit pass reads per vertex (the normals).
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 m = instanceTransform;
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>The shadow map's pass: merged meshes, depth only.</summary>
    public const string DepthMeshVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Nothing to shade: only depth is written.</summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// A lamp's pool: a flat patch on the ground it lights, given in mirrored coordinates, drawn
    /// with the frame's colour multiplied in (destination × (1 + source)).
    /// </summary>
    public const string PoolVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragWorld;
        void main()
        {
            fragWorld = vec3(vertexPosition.xy, -vertexPosition.z);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lamp's light on the ground, divided by the sun and ambient light the ground already
    /// has: multiplied onto the drawn colour it adds the lamp's share of the surface colour.
    /// Drawn in two passes (<c>poolPass</c> 0 and 1).
    /// </summary>
    public const string PoolFragment = """
        #version 330
        in vec3 fragWorld;
        uniform vec4 lampPos;
        uniform vec4 lampColor;
        uniform vec4 lampDir;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyLight;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform int poolPass;
        out vec4 finalColor;
        """ + LampTerm + Fog + """

        void main()
        {
            // Lamps are aimed at the ground they light: the pool takes the lamp's full light, not
            // the glancing share a low headlight would give level ground.
            vec3 toward = normalize(lampPos.xyz - fragWorld);
            vec3 local = lampLight(fragWorld, toward, lampPos, lampColor, lampDir);
            vec3 base = max(ambient + skyLight + lightColor * max(-lightDir.y, 0.0), vec3(0.05));
            vec3 gain = local / base * (1.0 - fogAmount(fragWorld));
            // Colours are stored clamped, so one pass can at most double the ground; the second
            // multiplies in what is left, up to three times as bright.
            vec3 first = min(gain, vec3(1.0));
            finalColor = vec4(poolPass == 0 ? first : (gain - first) / (1.0 + first), 1.0);
        }
        """;
}
