namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// GLSL 330 sources. Lighting happens in the game's frame (the mirror lives only in the view
/// matrix). Colours come in gamma space; lighting runs on their squares (gamma 2, cheap under
/// software GL) and the square root goes out; fog is mixed afterwards so it meets the sky exactly.
/// </summary>
internal static class ShaderSources
{
    /// <summary>A source with <c>#define</c> lines put in after its version line.</summary>
    public static string WithDefines(string source, params string[] defines)
    {
        if (defines.Length == 0) return source;
        int end = source.IndexOf('\n');
        var head = end < 0 ? source : source[..(end + 1)];
        var tail = end < 0 ? "" : source[(end + 1)..];
        return head + string.Concat(Array.ConvertAll(defines, d => "#define " + d + "\n")) + tail;
    }

    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        uniform mat4 u_viewProj;
        uniform mat4 u_shadowMatrix;
        uniform float u_normalOffset;
        uniform vec3 u_skyLight;
        uniform vec3 u_groundLight;
        out vec3 v_hemi;
        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;
        out vec3 v_shadow;
        void main()
        {
            vec4 world = u_model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(u_normalMatrix) * vertexNormal);
            v_world = world.xyz;
            v_normal = n;
            // the sky-to-ground light is linear in the normal, so the vertices can work it out
            v_hemi = mix(u_groundLight, u_skyLight, n.y * 0.5 + 0.5);
            v_uv = vertexTexCoord;
            v_color = vertexColor;
            v_shadow = (u_shadowMatrix * vec4(world.xyz + n * u_normalOffset, 1.0)).xyz;
            gl_Position = u_viewProj * world;
        }
        """;

    /// <summary>
    /// The surface fragment shader. Each build leaves out what its surfaces don't need, since a
    /// software rasteriser pays for every instruction, branch or not: POINT_LIGHTS n (the loop over n point
    /// lights), TEXTURED (the main texture), SHADOWED (the sun's shadow), TWO_SIDED (normals turned
    /// towards the viewer), UNLIT (no lighting at all); HARDWARE_SHADOW reads the map through a
    /// comparing sampler.
    /// </summary>
    public const string SurfaceFragment = """
        #version 330
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;
        in vec3 v_shadow;
        in vec3 v_hemi;
        uniform sampler2D u_mainTex;
        #ifdef HARDWARE_SHADOW
        uniform sampler2DShadow u_shadowMap;
        #else
        uniform sampler2D u_shadowMap;
        #endif
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform vec2 u_specular;
        uniform vec3 u_cameraPos;
        uniform vec3 u_skyLight;
        uniform vec3 u_groundLight;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec4 u_pointPos[8];
        uniform vec3 u_pointColor[8];
        uniform vec4 u_fog;
        uniform vec3 u_fogColor;
        uniform vec4 u_shadow;
        out vec4 finalColor;

        #ifdef SHADOWED
        // a soft edge from bilinear depth comparisons: where the map compares in hardware, one
        // filtered lookup (four comparisons blended for the price of one read), else a 2x2 box of
        // them made from nine plain taps
        float sunLight(vec3 p)
        {
            float texel = u_shadow.x;
            float z = p.z - u_shadow.w;
        #ifdef HARDWARE_SHADOW
            float sum = 4.0 * texture(u_shadowMap, vec3(p.xy, z));
        #else
            vec2 t = p.xy / texel - 1.0;
            vec2 f = fract(t);
            vec2 origin = (floor(t) + 0.5) * texel;
            vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
            vec3 wy = vec3(1.0 - f.y, 1.0, f.y);
            float sum = 0.0;
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                    sum += wx[i] * wy[j] * step(z, texture(u_shadowMap, origin + vec2(i, j) * texel).r);
        #endif
            // past the map's square (and over its outer tenth) the shadow fades out
            vec2 edge = abs(p.xy * 2.0 - 1.0);
            float fade = max(clamp(max(edge.x, edge.y) * 5.0 - 4.0, 0.0, 1.0), step(1.0, p.z));
            return mix(1.0 - u_shadow.y * (1.0 - sum * 0.25), 1.0, fade);
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 texel = texture(u_mainTex, v_uv);
        #else
            vec4 texel = vec4(1.0);
        #endif
            vec4 base = u_color * texel * v_color;
            vec3 toEye = u_cameraPos - v_world;
            // one inverse square root gives both the distance (fog) and the view direction
            float eyeSquared = max(dot(toEye, toEye), 1e-8);
            float inv = inversesqrt(eyeSquared);
            float dist = eyeSquared * inv;
        #ifdef UNLIT
            vec3 color = base.rgb;
        #else
            vec3 albedo = base.rgb * base.rgb;
            // the vertices' normals are unit and our faces are mostly flat, so the blend between
            // them stays close enough to unit length to use as it is
            vec3 n = normalize(v_normal);
            vec3 view = toEye * inv;
            vec3 light = v_hemi;
        #ifdef TWO_SIDED
            // turned over, the normal sees the other end of the sky-to-ground blend
            if (dot(n, view) < 0.0) { n = -n; light = u_groundLight + u_skyLight - v_hemi; }
        #endif
            float ndl = max(dot(n, u_sunDir), 0.0);
        #ifdef SHADOWED
            float lit = sunLight(v_shadow) * ndl;
        #else
            float lit = ndl;
        #endif
            light += u_sunColor * lit;
            float ndh = max(dot(n, normalize(u_sunDir + view)), 0.0);
            // the highlight's power curve as exp2(k (x - 1)): where it shows (x near 1) the same as
            // pow(x, power) with k = power / ln 2, without the logarithm
            vec3 specular = u_sunColor * (lit * u_specular.y * exp2(u_specular.x * ndh - u_specular.x));
        #ifdef POINT_LIGHTS
            // w holds 1/reach squared: the fall-off needs no square root (and, as dd * w is never
            // negative, no upper clamp), the angle one inverse one; the count is built in, so the
            // loop unrolls into straight code
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = u_pointPos[i].xyz - v_world;
                float dd = dot(d, d);
                float fall = max(1.0 - dd * u_pointPos[i].w, 0.0);
                light += u_pointColor[i] * (fall * fall * max(dot(n, d), 0.0) * inversesqrt(max(dd, 1e-8)));
            }
        #endif
            vec3 lin = albedo * light + specular + u_emission;
            vec3 color = sqrt(lin / (1.0 + 0.12 * lin));
        #endif
            color = mix(color, u_fogColor, clamp((dist - u_fog.x) * u_fog.y, 0.0, 1.0) * u_fog.z);
            finalColor = vec4(color, base.a);
        }
        """;

    public const string CasterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 u_mvp;
        void main() { gl_Position = u_mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string CasterFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// The sky: a grid over the screen on the far plane, its gradient, glow and horizon fog worked
    /// out per vertex (they change slowly), so the pixels only blend colours. The sun's disc,
    /// too sharp for the grid, is a small quad of its own (<see cref="SunVertex"/>).
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 u_inverseViewProj;
        uniform vec3 u_top;
        uniform vec3 u_horizon;
        uniform vec3 u_ground;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec4 u_fog;
        uniform vec3 u_fogColor;
        out vec3 v_color;
        void main()
        {
            vec4 near = u_inverseViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 far = u_inverseViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - near.xyz / near.w);
            float y = dir.y;
            vec3 color = y >= 0.0 ? mix(u_horizon, u_top, pow(y, 0.55)) : mix(u_horizon, u_ground, clamp(-y * 6.0, 0.0, 1.0));
            float s = max(dot(dir, u_sunDir), 0.0);
            color += u_sunColor * (pow(s, 24.0) * 0.12);
            v_color = mix(color, u_fogColor, u_fog.z * (1.0 - smoothstep(0.0, 0.12, abs(y))));
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); // on the far plane: drawn only where nothing else is
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 v_color;
        out vec4 finalColor;
        void main() { finalColor = vec4(v_color, 1.0); }
        """;

    /// <summary>The sun's disc, added over the sky: a quad of directions around the sun, on the far plane.</summary>
    public const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 u_viewProj;
        uniform vec3 u_sunDir;
        uniform vec3 u_right;
        uniform vec3 u_up;
        out vec3 v_dir;
        void main()
        {
            v_dir = u_sunDir + u_right * vertexPosition.x + u_up * vertexPosition.y;
            vec4 clip = u_viewProj * vec4(v_dir, 0.0);
            gl_Position = clip.xyww;
        }
        """;

    public const string SunFragment = """
        #version 330
        in vec3 v_dir;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec4 u_fog;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(v_dir);
            float s = max(dot(dir, u_sunDir), 0.0);
            float clear = 1.0 - u_fog.z * (1.0 - smoothstep(0.0, 0.12, abs(dir.y)));
            finalColor = vec4(u_sunColor * (pow(s, 900.0) * 0.9 * clear), 1.0);
        }
        """;
}
