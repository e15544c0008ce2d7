using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// A soft dark patch on the ground under a follow point that a car moves (it sits high above the
/// car). It grounds the car where the sun's shadow is faint or off. The patch turns with the
/// follow point's heading.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Width and length of the patch on the ground in metres.</summary>
    public Vector2 size = new(2.5f, 4.6f);
    public float opacity = 0.5f;
    /// <summary>How far below the follow point the ground is looked for.</summary>
    public float reach = 300f;
    /// <summary>Layers the patch can lie on (not the cars themselves).</summary>
    public int groundMask = ~((1 << Layers.Vehicle) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Destroyed));

    SceneObject? patch;
    static Texture2D? softSpot;
    static Mesh? quad;

    /// <summary>The scene's shadow service, or null.</summary>
    public static BlobShadow? Find() => SceneObject.FindFirstOfType<BlobShadow>();

    protected override void OnCreated()
    {
        patch = new SceneObject("ShadowPatch", Transform);
        patch.Layer = Layers.IgnoreRaycast;
        var r = patch.AddComponent<MeshRenderer>();
        r.Mesh = quad ??= Primitives.Plane(1f, 1f, 1, name: "ShadowQuad");
        r.CastShadows = false;
        r.ReceiveShadows = false;
        r.SharedMaterial = new Material(ShaderKind.Transparent, "BlobShadow")
        {
            Color = new Color(0f, 0f, 0f, opacity),
            MainTexture = softSpot ??= SoftSpot(64),
            RenderQueue = -10,
        };
        patch.SetActive(false);
    }

    protected override void OnAfterFrame()
    {
        if (patch == null) return;
        Vector3 from = Transform.Position;
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, reach, groundMask))
        {
            patch.SetActive(false);
            return;
        }
        patch.SetActive(true);
        float yaw = Transform.EulerAngles.Y;
        var along = Maths.FromToRotation(Vector3.UnitY, hit.normal) * Maths.Euler(0f, yaw, 0f);
        patch.Transform.SetPositionAndRotation(hit.point + hit.normal * 0.03f, along);
        patch.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
    }

    /// <summary>White with alpha falling off smoothly from the centre to the edge.</summary>
    static Texture2D SoftSpot(int n)
    {
        var t = new Texture2D(n, n, "SoftSpot") { Wrap = WrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = 1f - Maths.SmoothStep(0f, 1f, Maths.InverseLerp(0.35f, 1f, r));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Lifts its object out of its parent on the first frame, keeping where it is in the world.</summary>
public sealed class ShadowProjectorFollowPlayer : Behaviour
{
    protected override void OnFirstFrame() => Transform.SetParent(null, keepWorldPose: true);
}
