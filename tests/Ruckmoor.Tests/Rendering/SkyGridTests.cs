using System.Numerics;
using Ruckmoor.Platform.Backends.Raylib;
using Xunit;

namespace Ruckmoor.Tests.Rendering;

/// <summary>The sky leaves out only bottom rows that would show nothing but the plain ground colour.</summary>
public class SkyGridTests
{
    const float Fov = 60f, Aspect = 16f / 9f;
    static readonly Vector3 White = Vector3.One;

    static Quaternion Look(float pitchDown, float roll, float yaw = 0f) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitchDown * MathF.PI / 180f, roll * MathF.PI / 180f);

    static Vector3 Sun(float elevation, float azimuth)
    {
        float e = elevation * MathF.PI / 180f, a = azimuth * MathF.PI / 180f;
        return new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
    }

    static int FirstRow(SkyGrid grid, Quaternion rotation, Vector3 sun)
    {
        var eye = new Vector3(3f, 2f, -5f);
        var worldToClip = GlSpace.View(eye, rotation) * GlSpace.Perspective(Fov, Aspect, 0.3f, 1000f);
        return grid.FirstShownRow(worldToClip, sun, White);
    }

    /// <summary>The game-frame direction through a clip-space point, from the camera's own axes.</summary>
    static Vector3 Through(Quaternion rotation, float x, float y)
    {
        float t = MathF.Tan(Fov * 0.5f * MathF.PI / 180f);
        return Vector3.Normalize(Vector3.Transform(new Vector3(x * t * Aspect, y * t, 1f), rotation));
    }

    // pitch down, roll, sun elevation, sun azimuth (from the view's heading), rows left out: at least, at most
    public static TheoryData<float, float, float, float, int, int> Views => new()
    {
        { 0f, 0f, 50f, 180f, 12, 16 },   // level, the sun behind: the lower third or so is plain
        { 25f, 0f, 50f, 180f, 30, 48 },  // looking down: most of it
        { 0f, 0f, 4f, 0f, 0, 11 },       // a low sun ahead glows into the ground below the horizon
        { -40f, 0f, 50f, 180f, 0, 0 },   // looking up: nothing is plain
        { 20f, 20f, 50f, 180f, 1, 30 },  // rolled: the bottom edge's high end decides
        { 90f, 0f, 50f, 90f, 48, 48 },   // straight down: all of it
    };

    [Theory, MemberData(nameof(Views))]
    public void RowsLeftOutShowOnlyTheGroundColour(float pitch, float roll, float elevation, float azimuth, int least, int most)
    {
        var grid = new SkyGrid(32, 48);
        var rotation = Look(pitch, roll);
        var sun = Sun(elevation, azimuth);
        int first = FirstRow(grid, rotation, sun);
        Assert.InRange(first, least, most);
        // every vertex of the rows left out: far enough below the horizon, out of the sun's glow
        for (int j = 0; j <= Math.Min(first, grid.Up) && first > 0; j++)
            for (int i = 0; i <= grid.Across; i++)
            {
                var dir = Through(rotation, -1f + 2f * i / grid.Across, -1f + 2f * j / grid.Up);
                Assert.True(dir.Y <= -1f / 6f + 1e-4f, $"line {j}, vertex {i} points at height {dir.Y}");
                float glow = 0.12f * MathF.Pow(MathF.Max(Vector3.Dot(dir, sun), 0f), 24f);
                Assert.True(glow < 0.5f / 255f + 1e-5f, $"line {j}, vertex {i} has glow {glow}");
            }
    }

    [Fact]
    public void TheSunsSideOfTheViewKeepsItsGlow()
    {
        var grid = new SkyGrid(32, 48);
        var level = Look(0f, 0f);
        // the same low sun: ahead it glows into the view's lower rows, behind it doesn't
        Assert.True(FirstRow(grid, level, Sun(4f, 0f)) < FirstRow(grid, level, Sun(4f, 180f)));
    }
}
