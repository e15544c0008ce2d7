using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// Blue tongues of flame from the exhaust outlets while the car burns nitro, drawn with the
/// exhaust-flame pool of the particle pools: each frame a few short-lived particles laid along each
/// tongue and carried with the car, so the flame stays whole at any frame rate. Additive, so it
/// glows by night as by day.
/// </summary>
public sealed class NitroFlame : Behaviour
{
    public Zefo_CarControllerV3? car;
    /// <summary>The pipe mouths in the car's frame; two at the back corners of the body when none are given.</summary>
    public Vector3[] outlets = Array.Empty<Vector3>();
    /// <summary>The pool of exhaust flames.</summary>
    public int flamePool = 1;
    /// <summary>The flame's heart and its edge.</summary>
    public Color coreColor = new(0.55f, 0.75f, 1f, 1f), edgeColor = new(0.12f, 0.25f, 1f, 0.85f);
    /// <summary>Size of the flame's particles at the pipe and at the tip (m).</summary>
    public float mouthSize = 0.6f, tipSize = 0.3f;
    /// <summary>The flame's blue glow on the car's tail and the road (brightest at night); off while it doesn't burn.</summary>
    public Light? glow;
    /// <summary>Whether the flame lights its surroundings: a point light each, so cars far from the camera go without.</summary>
    public bool withGlow = true;
    public float glowIntensity = 2.2f, glowRange = 5f;
    /// <summary>How fast the burning gas drifts back from the pipe (m/s) and how long a tongue is (m).</summary>
    public float jetSpeed = 3f, length = 1.1f;
    /// <summary>Particles a frame per outlet.</summary>
    public int perFrame = 10;

    float flicker;

    protected override void OnFirstFrame()
    {
        car ??= GetComponent<Zefo_CarControllerV3>();
        if (outlets.Length == 0) outlets = BackCorners();
        if (glow == null && withGlow) MakeGlow();
    }

    void MakeGlow()
    {
        var centre = Vector3.Zero;
        foreach (var o in outlets) centre += o;
        centre /= Math.Max(1, outlets.Length);
        var holder = new SceneObject("Nitro glow", Transform);
        holder.Transform.LocalPosition = centre + new Vector3(0f, 0.15f, -0.6f);
        glow = holder.AddComponent<Light>();
        glow.Kind = LightKind.Point;
        glow.Color = edgeColor;
        glow.Range = glowRange;
        glow.Intensity = 0f;
        glow.Enabled = false;
    }

    protected override void OnFrame()
    {
        bool burning = car != null && !car.IsDestroyed && !car.destroyed && car.NitroFiring;
        if (glow != null && !glow.IsDestroyed && glow.Enabled != burning) glow.Enabled = burning;
        if (!burning) return;
        var pool = ParticleManager.IfPresent?.Pool(flamePool);
        if (pool == null) return;
        var t = Transform;
        var back = -t.Forward;
        var carried = car!.rigid?.Velocity ?? Vector3.Zero;
        // the whole flame breathes a little, as a real one does
        flicker = Maths.Lerp(flicker, RandomSource.Range(0.7f, 1.15f), 0.5f);
        // the tongue is laid out along its length each frame, and each particle lives a few frames
        // whatever the frame rate (one shorter than a frame would die before it is ever drawn)
        float dt = Time.DeltaTime;
        float lifetime = MathF.Max(0.08f, 3f * dt);
        float reach = length * flicker;
        if (glow != null) glow.Intensity = glowIntensity * flicker;
        for (int o = 0; o < outlets.Length; o++)
        {
            var mouth = t.TransformPoint(outlets[o]);
            for (int i = 0; i < perFrame; i++)
            {
                float along = (i + RandomSource.Value) / perFrame;
                // the particles move on for this frame before they are drawn: start them that far behind
                var at = mouth + back * (along * reach) - (carried + back * jetSpeed) * dt;
                var emit = new EmitParams
                {
                    Position = at,
                    Velocity = carried + back * jetSpeed,
                    StartLifetime = lifetime * (1f - 0.4f * along),
                    StartSize = Maths.Lerp(mouthSize, tipSize, along) * flicker,
                    StartColor = Color.Lerp(coreColor, edgeColor, along),
                };
                pool.Emit(emit);
            }
        }
    }

    /// <summary>Two pipes low at the back of the body, from the drawn meshes' box in the car's frame.</summary>
    Vector3[] BackCorners()
    {
        BodyBox.Of(SceneObject, out var min, out var max);
        float x = 0.3f * (max.X - min.X), y = min.Y + 0.12f * (max.Y - min.Y), z = min.Z - 0.02f;
        return new[] { new Vector3(-x, y, z), new Vector3(x, y, z) };
    }
}
