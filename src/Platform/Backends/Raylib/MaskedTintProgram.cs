using Raylib_cs;
using Material = Ruckmoor.Platform.Rendering.Material;
using Color = Ruckmoor.Platform.Rendering.Color;
using MaskedTint = Ruckmoor.Platform.Rendering.MaskedTint;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The masked tint surface (<see cref="MaskedTint"/>): the surface shader's lighting on a base
/// colour made from three tints (chosen per face by the red, green and blue of the vertex colour),
/// a tinted overlay alpha-blended over it and an inset on top. The vertex colour's alpha says which
/// side a face is on (1 one side, 0 the other, ½ neither): overlay and inset show on the sides only,
/// the 0 side reading the half-turned copy in the inset texture. A surface without an overlay or
/// without an inset gets a build without that lookup, and one that shows no wear a build without
/// the wear's noise (see <see cref="KindOf"/>).
/// </summary>
internal sealed class MaskedTintProgram : SurfaceProgram
{
    public const int OverlaySlot = 2, InsetSlot = 3;
    /// <summary>The builds by what a surface shows: bit 0 the overlay, bit 1 the inset, bit 2 wear.</summary>
    public const int Kinds = 8;
    const int WithOverlay = 1, WithInset = 2, WithWear = 4;

    /// <summary>The line of the surface shader that makes the base colour, replaced by the tints.</summary>
    const string BaseLine = "vec4 base = u_color * texel * v_color;";
    const string UniformsAfter = "out vec4 finalColor;";

    const string TintUniforms = """

        uniform vec4 u_color1;
        uniform vec4 u_color2;
        uniform vec4 u_overlayTint;
        uniform sampler2D u_overlayTex;
        uniform sampler2D u_insetTex;
        uniform vec4 u_insetRect;
        uniform vec4 u_insetUpright;
        uniform vec4 u_insetFlipped;
        uniform float u_wear;

        // wear: grime that darkens the surface and scratches down to bare metal, both growing with
        // the wear amount, laid out over the mesh's side mapping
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

        vec4 maskedTint()
        {
            vec3 mask = v_color.rgb / max(v_color.r + v_color.g + v_color.b, 1e-3);
            vec3 paint = u_color.rgb * mask.r + u_color1.rgb * mask.g + u_color2.rgb * mask.b;
            float flank = clamp(abs(v_color.a - 0.5) * 2.0, 0.0, 1.0);
        #ifdef OVERLAY
            vec4 d1 = texture(u_overlayTex, v_uv);
            paint = mix(paint, d1.rgb * u_overlayTint.rgb, d1.a * u_overlayTint.a * step(0.5, flank));
        #endif
        #ifdef INSET
            vec2 local = (v_uv - u_insetRect.xy) / max(u_insetRect.zw, vec2(1e-4));
            if (flank > 0.5 && abs(local.x) <= 1.0 && abs(local.y) <= 1.0)
            {
                vec2 uv = v_color.a > 0.5
                    ? u_insetUpright.xy + local * u_insetUpright.zw
                    : u_insetFlipped.xy + vec2(local.x, -local.y) * u_insetFlipped.zw;
                vec4 d2 = texture(u_insetTex, uv);
                paint = mix(paint, d2.rgb, d2.a);
            }
        #endif
        #ifdef WEAR
            paint = worn(paint);
        #endif
            return vec4(paint, 1.0);
        }
        """;

    readonly int kind;
    readonly int color1, color2, overlayTint, overlayTex, insetTex, insetRect, insetUpright, insetFlipped, wear;

    MaskedTintProgram(string[] defines, string fragment, int kind) : base(defines, fragment, "masked tint")
    {
        this.kind = kind;
        color1 = Location("u_color1"); color2 = Location("u_color2"); overlayTint = Location("u_overlayTint");
        overlayTex = Location("u_overlayTex"); insetTex = Location("u_insetTex");
        insetRect = Location("u_insetRect"); insetUpright = Location("u_insetUpright"); insetFlipped = Location("u_insetFlipped");
        wear = Location("u_wear");
    }

    /// <summary>Which build a material needs: whether it has an overlay that shows, an inset and wear.</summary>
    public static int KindOf(Material m)
    {
        int kind = 0;
        if (m.GetTexture(MaskedTint.OverlayTexture) != null && m.TryGetColor(MaskedTint.OverlayTint, out var dc) && dc.a > 0f) kind |= WithOverlay;
        if (m.GetTexture(MaskedTint.InsetTexture) != null && m.TryGetColor(MaskedTint.InsetRect, out var r) && r.b > 0f && r.a > 0f) kind |= WithInset;
        if (m.GetFloat(MaskedTint.Wear) > 0f) kind |= WithWear;
        return kind;
    }

    /// <summary>The program of a kind, or null (with a log line) when the surface shader no longer has the line the tints replace.</summary>
    public static MaskedTintProgram? Make(string[] defines, int kind)
    {
        string s = ShaderSources.SurfaceFragment;
        if (!s.Contains(BaseLine, StringComparison.Ordinal) || !s.Contains(UniformsAfter, StringComparison.Ordinal))
        {
            Log.Error("The surface shader changed shape; masked tint surfaces are drawn in their first tint.");
            return null;
        }
        s = s.Replace(UniformsAfter, UniformsAfter + TintUniforms, StringComparison.Ordinal)
             .Replace(BaseLine, "vec4 base = maskedTint();", StringComparison.Ordinal);
        if ((kind & WithOverlay) != 0) defines = [.. defines, "OVERLAY"];
        if ((kind & WithInset) != 0) defines = [.. defines, "INSET"];
        if ((kind & WithWear) != 0) defines = [.. defines, "WEAR"];
        var p = new MaskedTintProgram(defines, s, kind);
        if (p.Valid) return p;
        p.Dispose();
        return null;
    }

    /// <summary>The second and third tints, the overlay and the inset of a material (after the shared surface settings).</summary>
    public void SetTints(Material m, GpuResources gpu)
    {
        Set(color1, Colour(m, MaskedTint.Tint1));
        Set(color2, Colour(m, MaskedTint.Tint2));
        Set(overlayTint, m.TryGetColor(MaskedTint.OverlayTint, out var dc) ? dc.ToVector4() : System.Numerics.Vector4.Zero);
        Set(insetRect, Colour(m, MaskedTint.InsetRect));
        Set(insetUpright, Colour(m, MaskedTint.InsetUpright));
        Set(insetFlipped, Colour(m, MaskedTint.InsetFlipped));
        Set(wear, Math.Clamp(m.GetFloat(MaskedTint.Wear), 0f, 1f));
        Set(overlayTex, OverlaySlot);
        Set(insetTex, InsetSlot);
        if ((kind & WithOverlay) != 0) Bind(OverlaySlot, gpu.Texture(m.GetTexture(MaskedTint.OverlayTexture)), gpu);
        if ((kind & WithInset) != 0) Bind(InsetSlot, gpu.Texture(m.GetTexture(MaskedTint.InsetTexture)), gpu);
        Rlgl.ActiveTextureSlot(MainTextureSlot);
    }

    static System.Numerics.Vector4 Colour(Material m, string name) => m.TryGetColor(name, out var c) ? c.ToVector4() : System.Numerics.Vector4.Zero;

    static void Bind(int slot, uint texture, GpuResources gpu)
    {
        Rlgl.ActiveTextureSlot(slot);
        // no overlay or inset: a clear texel, so nothing shows (the default texture is opaque white)
        Rlgl.EnableTexture(texture == Rlgl.GetTextureIdDefault() ? gpu.Texture(Clear) : texture);
    }

    static readonly Rendering.Texture2D Clear = Rendering.Texture2D.Solid(Rendering.Color32.Clear, "No overlay");

    /// <summary>Takes the overlay and inset textures off their slots again.</summary>
    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(OverlaySlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(InsetSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(MainTextureSlot);
    }
}
