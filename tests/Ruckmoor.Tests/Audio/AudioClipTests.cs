/*
 * Checks how AudioClip repairs bad settings and bad samples instead of throwing, and that whatever
 * it replaces or refuses in its settings and ranges is logged.
 */
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(100, 3, 44100, 100, 1, 44100, "channels")]
    [InlineData(100, 2, 0, 100, 2, 44100, "sample rate")]
    [InlineData(100, 1, 500_000, 100, 1, 44100, "sample rate")]
    [InlineData(-5, 1, 22050, 0, 1, 22050, "negative length")]
    public void Bad_clip_settings_fall_back_with_a_log_line(int frames, int channels, int rate, int expFrames, int expChannels, int expRate, string logged)
    {
        using var log = Log.Capture();
        var clip = AudioClip.Create("Bad", frames, channels, rate);
        // Just the bad setting is replaced: 3 channels become 1, while the 100 frames and 44100 Hz
        // stay.
        Assert.Equal((expFrames, expChannels, expRate), (clip.Samples, clip.Channels, clip.Frequency));
        Assert.True(log.Contains(logged, LogLevel.Error), log.ToString());
    }

    [Fact]
    public void Samples_are_kept_finite_and_in_range_and_read_back_wrapping()
    {
        var clip = AudioClip.Create("Wild", new[] { 0.5f, float.NaN, 3f, -7f, float.PositiveInfinity, -0.25f }, 2, 44100);
        Assert.Equal(3, clip.Samples);
        var back = new float[8];
        Assert.True(clip.GetData(back, 1));
        // Stored as 0.5, 0, 1, -1, 0, -0.25: NaN and infinity become 0, the rest is clamped.
        // Reading from frame 1 starts at the third value and wraps after the sixth.
        Assert.Equal(new[] { 1f, -1f, 0f, -0.25f, 0.5f, 0f, 1f, -1f }, back);

        Assert.True(clip.SetData(new[] { 0.1f, float.NaN }, 2));
        clip.GetData(back.AsSpan(0, 2), 2);
        Assert.Equal(new[] { 0.1f, 0f }, back[..2]);

        using var log = Log.Capture();
        // Four values are two frames; from frame 2 they would run past the clip's three.
        Assert.False(clip.SetData(new float[4], 2));
        Assert.True(log.Contains("out of range"));
        Assert.Equal(3f / 44100f, clip.Length, 1e-9f);
    }
}
