using Raylib_cs;
using Material = Ruckmoor.Platform.Rendering.Material;
using Color = Ruckmoor.Platform.Rendering.Color;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The car paint: the surface shader's lighting on a base colour made from three paint colours
/// (chosen per face by the red, green and blue of the vertex colour), a tinted decal alpha-blended
/// over it and the racing number on top. The vertex colour's alpha says which flank a face is on
/// (1 right, 0 left, ½ neither): the number shows on the flanks only, the left flank reading the
/// half-turned copy in the number texture. A "_Wear" amount (0 to 1) darkens the paint with
/// procedural grime and scratches it down to bare metal. A paint without a decal or without a number gets a
/// build without that lookup (see <see cref="KindOf"/>).
/// </summary>
internal sealed class CarPaintProgram : SurfaceProgram
{
    public const int DecalSlot = 2, NumberSlot = 3;
    /// <summary>The builds by what a paint shows: bit 0 the decal, bit 1 the number.</summary>
    public const int Kinds = 4;
    const int WithDecal = 1, WithNumber = 2;

    /// <summary>The line of the surface shader that makes the base colour, replaced by the paint.</summary>
    const string BaseLine = "vec4 base = u_color * texel * v_color;";
    const string UniformsAfter = "out vec4 finalColor;";

    const string PaintUniforms = """

        uniform vec4 u_color1;
        uniform vec4 u_color2;
        uniform vec4 u_decalColor1;
        uniform sampler2D u_decalTex1;
        uniform sampler2D u_decalTex2;
        uniform vec4 u_numberRect;
        uniform vec4 u_numberUpright;
        uniform vec4 u_numberFlipped;
        uniform float u_wear;

        // wear: grime that darkens the paint and scratches down to bare metal, both growing with
        // the wear amount, laid out in metres over the body's side mapping
        float wearHash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float wearNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(wearHash(i), wearHash(i + vec2(1.0, 0.0)), f.x),
                       mix(wearHash(i + vec2(0.0, 1.0)), wearHash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        vec3 worn(vec3 paint)
        {
            vec2 m = v_uv * vec2(4.2, 1.5) + vec2(v_color.a * 7.0, 0.0);
            float grime = wearNoise(m * 3.0) * 0.6 + wearNoise(m * 11.0) * 0.4;
            float dirt = smoothstep(1.0 - u_wear, 1.0 - u_wear * 0.35, grime) * u_wear;
            paint = mix(paint * (1.0 - 0.45 * u_wear), vec3(0.16, 0.13, 0.1), dirt * 0.75);
            float s = 0.0;
            for (int k = 0; k < 2; k++)
            {
                float a = 0.5 + float(k) * 1.9;
                vec2 q = mat2(cos(a), -sin(a), sin(a), cos(a)) * m * vec2(2.0, 7.0);
                vec2 cell = floor(q * vec2(0.5, 1.0));
                float on = step(wearHash(cell + float(k) * 17.0), u_wear * 0.6);
                float line = abs(fract(q.y + wearNoise(q * vec2(1.3, 0.0)) * 0.5) - 0.5);
                s = max(s, on * (1.0 - smoothstep(0.015, 0.045, line)));
            }
            return mix(paint, vec3(0.55, 0.55, 0.57), s * 0.55);
        }

        vec4 carPaint()
        {
            vec3 mask = v_color.rgb / max(v_color.r + v_color.g + v_color.b, 1e-3);
            vec3 paint = u_color.rgb * mask.r + u_color1.rgb * mask.g + u_color2.rgb * mask.b;
            float flank = clamp(abs(v_color.a - 0.5) * 2.0, 0.0, 1.0);
        #ifdef DECAL
            vec4 d1 = texture(u_decalTex1, v_uv);
            paint = mix(paint, d1.rgb * u_decalColor1.rgb, d1.a * u_decalColor1.a * step(0.5, flank));
        #endif
        #ifdef NUMBER
            vec2 local = (v_uv - u_numberRect.xy) / max(u_numberRect.zw, vec2(1e-4));
            if (flank > 0.5 && abs(local.x) <= 1.0 && abs(local.y) <= 1.0)
            {
                vec2 uv = v_color.a > 0.5
                    ? u_numberUpright.xy + local * u_numberUpright.zw
                    : u_numberFlipped.xy + vec2(local.x, -local.y) * u_numberFlipped.zw;
                vec4 d2 = texture(u_decalTex2, uv);
                paint = mix(paint, d2.rgb, d2.a);
            }
        #endif
            if (u_wear > 0.0) paint = worn(paint);
            return vec4(paint, 1.0);
        }
        """;

    readonly int kind;
    readonly int color1, color2, decalColor1, decalTex1, decalTex2, numberRect, numberUpright, numberFlipped, wear;

    CarPaintProgram(string[] defines, string fragment, int kind) : base(defines, fragment, "car paint")
    {
        this.kind = kind;
        color1 = Location("u_color1"); color2 = Location("u_color2"); decalColor1 = Location("u_decalColor1");
        decalTex1 = Location("u_decalTex1"); decalTex2 = Location("u_decalTex2");
        numberRect = Location("u_numberRect"); numberUpright = Location("u_numberUpright"); numberFlipped = Location("u_numberFlipped");
        wear = Location("u_wear");
    }

    /// <summary>Which build a car material needs: whether it has a decal that shows and a number.</summary>
    public static int KindOf(Material m)
    {
        int kind = 0;
        if (m.GetTexture("_DecalTex1") != null && m.TryGetColor("_DecalColor1", out var dc) && dc.a > 0f) kind |= WithDecal;
        if (m.GetTexture("_DecalTex2") != null && m.TryGetColor("_NumberRect", out var r) && r.b > 0f && r.a > 0f) kind |= WithNumber;
        return kind;
    }

    /// <summary>The program of a kind, or null (with a log line) when the surface shader no longer has the line the paint replaces.</summary>
    public static CarPaintProgram? Make(string[] defines, int kind)
    {
        string s = ShaderSources.SurfaceFragment;
        if (!s.Contains(BaseLine, StringComparison.Ordinal) || !s.Contains(UniformsAfter, StringComparison.Ordinal))
        {
            Log.Error("The surface shader changed shape; car paint is drawn as plain paint.");
            return null;
        }
        s = s.Replace(UniformsAfter, UniformsAfter + PaintUniforms, StringComparison.Ordinal)
             .Replace(BaseLine, "vec4 base = carPaint();", StringComparison.Ordinal);
        if ((kind & WithDecal) != 0) defines = [.. defines, "DECAL"];
        if ((kind & WithNumber) != 0) defines = [.. defines, "NUMBER"];
        var p = new CarPaintProgram(defines, s, kind);
        if (p.Valid) return p;
        p.Dispose();
        return null;
    }

    /// <summary>The paint colours and the two decals of a car material (after the shared surface settings).</summary>
    public void SetPaint(Material m, GpuResources gpu)
    {
        Set(color1, Colour(m, "_Color1"));
        Set(color2, Colour(m, "_Color2"));
        Set(decalColor1, m.TryGetColor("_DecalColor1", out var dc) ? dc.ToVector4() : System.Numerics.Vector4.Zero);
        Set(numberRect, Colour(m, "_NumberRect"));
        Set(numberUpright, Colour(m, "_NumberUpright"));
        Set(numberFlipped, Colour(m, "_NumberFlipped"));
        Set(wear, Math.Clamp(m.GetFloat("_Wear"), 0f, 1f));
        Set(decalTex1, DecalSlot);
        Set(decalTex2, NumberSlot);
        if ((kind & WithDecal) != 0) Bind(DecalSlot, gpu.Texture(m.GetTexture("_DecalTex1")), gpu);
        if ((kind & WithNumber) != 0) Bind(NumberSlot, gpu.Texture(m.GetTexture("_DecalTex2")), gpu);
        Rlgl.ActiveTextureSlot(MainTextureSlot);
    }

    static System.Numerics.Vector4 Colour(Material m, string name) => m.TryGetColor(name, out var c) ? c.ToVector4() : System.Numerics.Vector4.Zero;

    static void Bind(int slot, uint texture, GpuResources gpu)
    {
        Rlgl.ActiveTextureSlot(slot);
        // no decal: a clear texel, so nothing shows (the default texture is opaque white)
        Rlgl.EnableTexture(texture == Rlgl.GetTextureIdDefault() ? gpu.Texture(Clear) : texture);
    }

    static readonly Rendering.Texture2D Clear = Rendering.Texture2D.Solid(Rendering.Color32.Clear, "No decal");

    /// <summary>Takes the decals off their slots again.</summary>
    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(DecalSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(NumberSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(MainTextureSlot);
    }
}
