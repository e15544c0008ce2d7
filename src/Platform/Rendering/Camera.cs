using System.Numerics;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Rendering;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public enum CameraClear { Sky, SolidColor, Depth }

/// <summary>
/// A camera looking along its object's forward. Screen points are in pixels with the origin at the
/// bottom left; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the vertical size of the view in metres when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.2f, 0.25f, 0.3f);
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.Everything;
    /// <summary>Part of the screen used, in 0..1 (x, y from the bottom left, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// When set, the camera draws into this texture instead of the screen: after each frame it
    /// drew, the texture holds the picture as pixels (so it shows like any texture and can be
    /// saved). Such a camera is never the main camera. Drawing without a window leaves it as it was.
    /// </summary>
    public Texture2D? TargetTexture { get; set; }

    /// <summary>How many frames have been drawn into <see cref="TargetTexture"/>.</summary>
    public int TargetFramesDrawn { get; internal set; }

    /// <summary>For a backend: one more picture is in the target texture.</summary>
    public void CountTargetFrame() => TargetFramesDrawn++;

    /// <summary>Starts counting afresh (a new picture is wanted).</summary>
    public void CountTargetFrameReset() => TargetFramesDrawn = 0;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var world = Engine.Current.RenderWorld;
            Camera? any = null;
            foreach (var c in world.Cameras)
            {
                if (!c.IsActiveAndEnabled || c.TargetTexture != null) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                any ??= c;
            }
            return any;
        }
    }

    public static IReadOnlyList<Camera> All => Engine.Current.RenderWorld.Cameras;

    public float Aspect
    {
        get
        {
            var s = Engine.Current.Screen;
            float w = s.Width * Viewport.Z, h = s.Height * Viewport.W;
            return h <= 0 ? 1f : w / h;
        }
    }

    /// <summary>World to camera space: +X right, +Y up, +Z forward (the game's frame, seen from the camera).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var inv);
            return inv;
        }
    }

    /// <summary>Pixel position of a world point; z is its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Engine.Current.Screen;
        Vector3 c = Vector3.Transform(world, WorldToCamera);
        float vw = s.Width * Viewport.Z, vh = s.Height * Viewport.W;
        float nx, ny;
        if (Orthographic)
        {
            nx = c.X / (OrthographicSize * Aspect);
            ny = c.Y / OrthographicSize;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            nx = c.X / (z * t * Aspect);
            ny = c.Y / (z * t);
        }
        return new Vector3(s.Width * Viewport.X + (nx * 0.5f + 0.5f) * vw, s.Height * Viewport.Y + (ny * 0.5f + 0.5f) * vh, c.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = Engine.Current.Screen;
        var p = WorldToScreenPoint(world);
        return new Vector3((p.X - s.Width * Viewport.X) / (s.Width * Viewport.Z), (p.Y - s.Height * Viewport.Y) / (s.Height * Viewport.W), p.Z);
    }

    /// <summary>The ray from the camera through a pixel (origin at the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Engine.Current.Screen;
        float vw = s.Width * Viewport.Z, vh = s.Height * Viewport.W;
        float nx = (screen.X - s.Width * Viewport.X) / vw * 2f - 1f;
        float ny = (screen.Y - s.Height * Viewport.Y) / vh * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClip);
            return new Ray(Transform.Position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        var worldDir = Vector3.Transform(dir, rot);
        return new Ray(Transform.Position + worldDir * NearClip, worldDir);
    }

    protected internal override void OnEnabled() => SceneObject.Engine.RenderWorld.Cameras.Add(this);
    protected internal override void OnDisabled() => SceneObject.Engine.RenderWorld.Cameras.Remove(this);
}
