namespace Marrowgate.Desktop.Window;

/// <summary>
/// One shader for every solid: instanced transforms whose unused bottom row carries the
/// instance colour, a directional light with an ambient term, up to <see cref="MaxLocalLights"/>
/// point and spot lights, and distance fog to the sky.
/// Lighting and fog work in world coordinates; the view mirrors Z afterwards.
/// </summary>
internal static class LitShader
{
    /// <summary>Point and spot lights per frame (the nearest to the eye).</summary>
    public const int MaxLocalLights = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec3(m[0].w, m[1].w, m[2].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = transpose(inverse(mat3(m))) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The fragment shader; with <paramref name="localLights"/> false the lamp loop is compiled out (software GL pays for it even unused).</summary>
    public static string FragmentFor(bool localLights) =>
        localLights ? Fragment.Replace("#version 330", "#version 330\n#define LOCAL_LIGHTS") : Fragment;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        // Water (1 while its translucent surface is drawn): a moving shimmer and some see-through.
        uniform float water;
        uniform float waterTime;
        #ifdef LOCAL_LIGHTS
        // Local lights: position and range; colour times intensity and the spot's outer cosine
        // (below -1.5 for a point light); the spot's direction and inner cosine.
        uniform int localCount;
        uniform vec4 localPos[8];
        uniform vec4 localColor[8];
        uniform vec4 localDir[8];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 local = vec3(0.0);
            #ifdef LOCAL_LIGHTS
            for (int i = 0; i < 8; i++)
            {
                if (i >= localCount) break;
                vec3 toLight = localPos[i].xyz - fragWorld;
                float d = length(toLight);
                float range = localPos[i].w;
                if (d >= range) continue;
                vec3 l = toLight / max(d, 1e-4);
                float fall = 1.0 - d / range;
                fall *= fall;
                // A little wrap, so a lamp still warms faces turned slightly away.
                float facing = max(dot(n, l) * 0.8 + 0.2, 0.0);
                float cone = 1.0;
                if (localColor[i].w > -1.5)
                    cone = smoothstep(localColor[i].w, localDir[i].w, dot(-l, localDir[i].xyz));
                local += localColor[i].rgb * facing * fall * cone;
            }
            #endif
            vec3 lit = fragColor * (ambient + lightColor * diffuse + local);
            float d = length(fragWorld - viewPos) * fogDensity;
            float fog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            float alpha = 1.0;
            if (water > 0.5)
            {
                float swell = sin(fragWorld.x * 0.35 + waterTime * 1.7) * sin(fragWorld.z * 0.29 - waterTime * 1.2);
                float glint = sin((fragWorld.x + fragWorld.z) * 0.9 + waterTime * 2.3);
                lit += vec3(0.10, 0.12, 0.14) * swell + vec3(0.05) * glint;
                alpha = 0.72;
            }
            finalColor = vec4(mix(lit, fogColor, fog), alpha);
        }
        """;
}
