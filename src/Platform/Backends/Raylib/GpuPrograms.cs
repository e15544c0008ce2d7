using System.Numerics;
using Raylib_cs;
using Mesh = Ruckmoor.Platform.Rendering.Mesh;
using Material = Ruckmoor.Platform.Rendering.Material;
using Color = Ruckmoor.Platform.Rendering.Color;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>A compiled shader program and the uniform setters its subclasses share.</summary>
internal abstract class GpuProgram : IDisposable
{
    readonly Shader shader;

    /// <summary>Programs built on this thread (GL contexts belong to one thread, so this counts a window's builds).</summary>
    [ThreadStatic] static int built;

    protected GpuProgram(string vertex, string fragment, string name)
    {
        built++;
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Raylib_cs.Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error($"The {name} shader didn't compile; those surfaces are not drawn.");
    }

    public bool Valid { get; }

    /// <summary>How many programs this thread has built so far.</summary>
    public static int BuiltOnThisThread => built;

    public void Use() => Rlgl.EnableShader(shader.Id);

    protected int Location(string uniform) => Raylib_cs.Raylib.GetShaderLocation(shader, uniform);

    protected static unsafe void Set(int location, float v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
    protected static unsafe void Set(int location, int v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Int, 1);
    protected static unsafe void Set(int location, Vector2 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec2, 1);
    protected static unsafe void Set(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    protected static unsafe void Set(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    protected static void Set(int location, in Matrix4x4 rowVector) => Rlgl.SetUniformMatrix(location, GlSpace.ForShader(rowVector));
    protected static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(shader);
    }
}

/// <summary>What one build of the surface shader has in it (see <see cref="ShaderSources.SurfaceFragment"/>).</summary>
[Flags]
internal enum SurfaceVariant
{
    None = 0,
    PointLights = 1,
    Textured = 2,
    Shadowed = 4,
    TwoSided = 8,
    Unlit = 16,
    /// <summary>The shadow map is read through a comparing sampler (the same for every build of a renderer).</summary>
    HardwareShadow = 32,
}

/// <summary>The shader of every lit, unlit and blended surface (masked tint surfaces go to their own program, see <see cref="MaskedTintProgram"/>).</summary>
internal class SurfaceProgram : GpuProgram
{
    public const int MainTextureSlot = 0, ShadowMapSlot = 1;

    readonly int model, normalMatrix, viewProj, shadowMatrix, normalOffset, mainTex, shadowMap, color, emission, specular,
        cameraPos, skyLight, groundLight, sunDir, sunColor, pointPos, pointColor, fog, fogColor, shadow;
    Vector4 shadowParams;
    readonly Vector4[] pointUpload = new Vector4[FrameLights.MaxPointLights];

    /// <summary>The <c>#define</c> lines this build was made with (its masked tint builds get the same).</summary>
    readonly string[] defines;

    /// <summary>A build for a variant; with <see cref="SurfaceVariant.PointLights"/>, for exactly <paramref name="pointLights"/> of them.</summary>
    public SurfaceProgram(SurfaceVariant variant, int pointLights = 0)
        : this(Defines(variant, pointLights), ShaderSources.SurfaceFragment, $"surface ({variant}, {pointLights} point lights)") { }

    public static string[] Defines(SurfaceVariant variant, int pointLights)
    {
        var list = new List<string>(6);
        if (variant.HasFlag(SurfaceVariant.PointLights))
            list.Add("POINT_LIGHTS " + Math.Clamp(pointLights, 1, FrameLights.MaxPointLights));
        if (variant.HasFlag(SurfaceVariant.Textured)) list.Add("TEXTURED");
        if (variant.HasFlag(SurfaceVariant.Shadowed)) list.Add("SHADOWED");
        if (variant.HasFlag(SurfaceVariant.TwoSided)) list.Add("TWO_SIDED");
        if (variant.HasFlag(SurfaceVariant.Unlit)) list.Add("UNLIT");
        if (variant.HasFlag(SurfaceVariant.HardwareShadow)) list.Add("HARDWARE_SHADOW");
        return list.ToArray();
    }

    protected SurfaceProgram(string[] defines, string fragment, string name) : base(ShaderSources.SurfaceVertex, ShaderSources.WithDefines(fragment, defines), name)
    {
        this.defines = defines;
        model = Location("u_model"); normalMatrix = Location("u_normalMatrix"); viewProj = Location("u_viewProj");
        shadowMatrix = Location("u_shadowMatrix"); normalOffset = Location("u_normalOffset");
        mainTex = Location("u_mainTex"); shadowMap = Location("u_shadowMap");
        color = Location("u_color"); emission = Location("u_emission"); specular = Location("u_specular");
        cameraPos = Location("u_cameraPos"); skyLight = Location("u_skyLight"); groundLight = Location("u_groundLight");
        sunDir = Location("u_sunDir"); sunColor = Location("u_sunColor");
        pointPos = Location("u_pointPos"); pointColor = Location("u_pointColor");
        fog = Location("u_fog"); fogColor = Location("u_fogColor"); shadow = Location("u_shadow");
    }

    /// <summary>Per camera: the view, the lights and the sun's shadow.</summary>
    public void SetView(in Matrix4x4 worldToClip, Vector3 eye, FrameLights lights, ShadowMap? sunShadow)
    {
        LeaveMaskedTint();
        viewWorldToClip = worldToClip; viewEye = eye; viewLights = lights; viewShadow = sunShadow; viewStamp++;
        Set(viewProj, worldToClip);
        Set(cameraPos, eye);
        Set(mainTex, MainTextureSlot);
        Set(shadowMap, ShadowMapSlot);
        var l = lights.Lighting;
        Vector3 ambient = Rgb(l.Ambient), top = Rgb(l.SkyTop), ground = Rgb(l.Ground);
        // the hemisphere's two ends, in lighting (squared) space
        Set(skyLight, ambient * ambient * 0.55f + top * top * 0.45f);
        Set(groundLight, ambient * ambient * 0.55f + ground * ground * 0.45f);
        Set(sunDir, lights.SunTowards);
        Set(sunColor, lights.SunLinear);
        float span = MathF.Max(l.FogEnd - l.FogStart, 1e-3f);
        Set(fog, new Vector4(l.FogStart, 1f / span, l.Fog ? 1f : 0f, 0f));
        Set(fogColor, Rgb(l.FogColor));
        if (sunShadow != null && sunShadow.Ready)
        {
            Set(shadowMatrix, sunShadow.SampleMatrix);
            Set(normalOffset, sunShadow.NormalOffset);
            shadowParams = new Vector4(1f / sunShadow.Size, lights.ShadowStrength, 1f, sunShadow.DepthBias);
            Rlgl.ActiveTextureSlot(ShadowMapSlot);
            Rlgl.EnableTexture(sunShadow.DepthTexture);
            Rlgl.ActiveTextureSlot(MainTextureSlot);
        }
        else
        {
            Set(shadowMatrix, Matrix4x4.Identity);
            Set(normalOffset, 0f);
            shadowParams = Vector4.Zero;
        }
        Set(shadow, shadowParams);
    }

    /// <summary>Per object: its matrix, its shadow and the point lights <see cref="FrameLights.SelectFor"/> picked for it.</summary>
    public unsafe void SetObject(in Matrix4x4 localToWorld, bool receiveShadows)
    {
        LeaveMaskedTint();
        objectMatrix = localToWorld; objectReceives = receiveShadows;
        Set(model, localToWorld);
        if (pointPos >= 0 && viewLights is { } lights)
        {
            int n = lights.ObjectPointCount;
            if (n > 0)
            {
                // the shader wants 1/reach squared in w, so its fall-off is one multiply
                var from = lights.ObjectPointPositions;
                for (int i = 0; i < n; i++)
                {
                    float reach = MathF.Max(from[i].W, 1e-4f);
                    pointUpload[i] = new Vector4(from[i].X, from[i].Y, from[i].Z, 1f / (reach * reach));
                }
                fixed (Vector4* p = pointUpload) Rlgl.SetUniform(pointPos, p, (int)ShaderUniformDataType.Vec4, n);
                fixed (Vector3* c = lights.ObjectPointColors) Rlgl.SetUniform(pointColor, c, (int)ShaderUniformDataType.Vec3, n);
            }
        }
        Matrix4x4.Invert(localToWorld, out var inverse);
        // normals go through the inverse transpose; as the shader reads it, that is the plain inverse
        Rlgl.SetUniformMatrix(normalMatrix, inverse);
    }

    public void SetMaterial(Material m, uint texture)
    {
        int kind = m.Shader == ShaderKind.MaskedTint ? MaskedTintProgram.KindOf(m) : 0;
        if (m.Shader == ShaderKind.MaskedTint && TintBuild(kind) is { } tinted)
        {
            EnterMaskedTint(tinted, kind);
            tinted.SetSurface(m, texture);
            tinted.SetTints(m, Resources!);
            return;
        }
        LeaveMaskedTint();
        SetSurface(m, texture);
    }

    void SetSurface(Material m, uint texture)
    {
        var c = m.Shader == ShaderKind.MaskedTint && m.TryGetColor(Rendering.MaskedTint.Tint0, out var tint) ? tint : m.Color;
        Set(color, c.ToVector4());
        var e = m.TryGetColor(Material.EmissionProperty, out var glow) ? Rgb(glow) : Vector3.Zero;
        Set(emission, e * e);
        float gloss = Math.Clamp(m.GetFloat(Material.GlossinessProperty, 0.3f), 0f, 1f);
        float power = MathF.Pow(2f, gloss * 9f + 2f);
        // a normalised highlight: tighter ones are brighter; the shader takes the power over ln 2
        Set(specular, new Vector2(power / MathF.Log(2f), (0.03f + 0.3f * gloss) * (power + 2f) * 0.125f));
        Rlgl.EnableTexture(texture);
    }

    // Masked tint: those surfaces are drawn by their own program, which takes over this program's
    // view and object settings for as long as masked tint surfaces come in a row.

    /// <summary>The renderer's GPU copies; masked tint needs them for its overlay and inset (none: it is drawn in its first tint).</summary>
    public GpuResources? Resources { get; set; }

    readonly MaskedTintProgram?[] maskedTints = new MaskedTintProgram?[MaskedTintProgram.Kinds];
    readonly bool[] maskedTintTried = new bool[MaskedTintProgram.Kinds];
    readonly int[] maskedTintViewStamps = [-1, -1, -1, -1, -1, -1, -1, -1];
    /// <summary>The masked tint build drawing right now (null: this program is).</summary>
    MaskedTintProgram? inMaskedTint;
    Matrix4x4 viewWorldToClip, objectMatrix = Matrix4x4.Identity;
    Vector3 viewEye;
    FrameLights? viewLights;
    ShadowMap? viewShadow;
    bool objectReceives;
    int viewStamp;

    /// <summary>The masked tint build of a kind (see <see cref="MaskedTintProgram.KindOf"/>), made the first time it is needed.</summary>
    MaskedTintProgram? TintBuild(int kind)
    {
        if (Resources == null || this is MaskedTintProgram) return null;
        if (!maskedTintTried[kind]) { maskedTintTried[kind] = true; maskedTints[kind] = MaskedTintProgram.Make(defines, kind); }
        return maskedTints[kind];
    }

    void EnterMaskedTint(MaskedTintProgram tinted, int kind)
    {
        if (!ReferenceEquals(inMaskedTint, tinted)) { tinted.Use(); inMaskedTint = tinted; }
        if (maskedTintViewStamps[kind] != viewStamp && viewLights != null)
        {
            tinted.SetView(viewWorldToClip, viewEye, viewLights, viewShadow);
            maskedTintViewStamps[kind] = viewStamp;
        }
        tinted.SetObject(objectMatrix, objectReceives);
    }

    /// <summary>Takes the masked tint's textures off their slots if it was drawing (before another program is bound).</summary>
    public void Leave()
    {
        if (inMaskedTint == null) return;
        inMaskedTint = null;
        MaskedTintProgram.Unbind();
    }

    void LeaveMaskedTint()
    {
        if (inMaskedTint == null) return;
        inMaskedTint = null;
        MaskedTintProgram.Unbind();
        Use();
    }

    public new void Dispose()
    {
        foreach (var tinted in maskedTints) tinted?.Dispose();
        base.Dispose();
    }
}

/// <summary>Writes depth only: the sun's shadow casters.</summary>
internal sealed class CasterProgram : GpuProgram
{
    readonly int mvp;
    public CasterProgram() : base(ShaderSources.CasterVertex, ShaderSources.CasterFragment, "shadow caster") { mvp = Location("u_mvp"); }
    public void SetObject(in Matrix4x4 localToWorld, in Matrix4x4 lightViewProj) => Set(mvp, localToWorld * lightViewProj);
}

/// <summary>The sky gradient where nothing else was drawn, with a soft glow around the sun.</summary>
internal sealed class SkyProgram : GpuProgram
{
    readonly int inverseViewProj, top, horizon, ground, sunDir, sunColor, fog, fogColor;

    public SkyProgram() : base(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky")
    {
        inverseViewProj = Location("u_inverseViewProj"); top = Location("u_top"); horizon = Location("u_horizon");
        ground = Location("u_ground"); sunDir = Location("u_sunDir"); sunColor = Location("u_sunColor");
        fog = Location("u_fog"); fogColor = Location("u_fogColor");
    }

    public void Set(in Matrix4x4 worldToClip, FrameLights lights)
    {
        Matrix4x4.Invert(worldToClip, out var inverse);
        Set(inverseViewProj, inverse);
        var l = lights.Lighting;
        Set(top, Rgb(l.SkyTop)); Set(horizon, Rgb(l.SkyHorizon)); Set(ground, Rgb(l.Ground));
        Set(sunDir, lights.SunTowards);
        Set(sunColor, lights.SunGamma);
        Set(fog, new Vector4(0f, 0f, l.Fog ? 1f : 0f, 0f));
        Set(fogColor, Rgb(l.FogColor));
    }
}

/// <summary>The sun's disc over the sky, drawn on a quad of directions just around it.</summary>
internal sealed class SunProgram : GpuProgram
{
    /// <summary>Half the quad's side on the unit sphere's tangent plane: where the disc has faded below a colour step.</summary>
    public const float Reach = 0.12f;

    readonly int viewProj, sunDir, sunColor, right, up, fog;

    public SunProgram() : base(ShaderSources.SunVertex, ShaderSources.SunFragment, "sun")
    {
        viewProj = Location("u_viewProj"); sunDir = Location("u_sunDir"); sunColor = Location("u_sunColor");
        right = Location("u_right"); up = Location("u_up"); fog = Location("u_fog");
    }

    public void Set(in Matrix4x4 worldToClip, FrameLights lights)
    {
        var towards = lights.SunTowards;
        var side = Vector3.Cross(towards, MathF.Abs(towards.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var over = Vector3.Cross(side, towards);
        Set(viewProj, worldToClip);
        Set(sunDir, towards);
        Set(sunColor, lights.SunGamma);
        Set(right, side * Reach);
        Set(up, over * Reach);
        Set(fog, new Vector4(0f, 0f, lights.Lighting.Fog ? 1f : 0f, 0f));
    }
}
