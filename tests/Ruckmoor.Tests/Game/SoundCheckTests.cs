/*
 * Checks the sound check scene at three levels: the captions made from resource paths, the
 * OutputMeter on a bare Mixer, and the running screen. The meter works by taking the mixer's Tap,
 * so the tests also check that a sink already there still hears the mix and that the Tap is given
 * back.
 */
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Game;

public class SoundCheckTests
{
    [Theory]
    [InlineData("Sounds/TyreSqueal", "Tyre squeal")]
    [InlineData("Sounds/UIClick", "UI click")]
    [InlineData("Sounds/Nitro", "Nitro")]
    [InlineData("Music/HarbourLights", "Music: Harbour lights")]
    public void Sounds_are_named_as_a_reader_says_them(string resource, string caption) =>
        Assert.Equal(caption, SoundCheck.Caption(resource));

    sealed class Collect : IAudioSink
    {
        public readonly List<float> Heard = new();
        /// <summary>
        /// A span can't be kept beyond the call, so the samples are copied.
        /// </summary>
        public void Write(ReadOnlySpan<float> stereo) => Heard.AddRange(stereo.ToArray());
    }

    [Fact]
    public void The_meter_keeps_the_latest_frames_and_passes_the_mix_on()
    {
        var mixer = new Mixer(4);
        var recording = new Collect();
        // Set before the meter attaches, so there is an earlier sink to pass the mix on to and to
        // restore on Detach.
        mixer.Tap = recording;
        var meter = new OutputMeter(16);
        meter.Attach(mixer);

        // 20 frames: left k, right -k/2 (more than the meter holds, so it wraps)
        var block = new float[40];
        // Left and right average to (k/20 - k/40) / 2 = k/80, so frame 19 reads 0.2375.
        for (int k = 0; k < 20; k++) { block[2 * k] = k / 20f; block[2 * k + 1] = -k / 40f; }
        mixer.Tap!.Write(block);

        Assert.Equal(block, recording.Heard);   // the recording still hears everything
        // The peak is the loudest single sample, 0.95 on the left of frame 19, not the average of
        // the two sides.
        Assert.Equal(19 / 20f, meter.Peak, 5);
        var latest = new float[4];
        meter.CopyRecent(latest);
        Assert.Equal(new[] { 16 / 80f, 17 / 80f, 18 / 80f, 19 / 80f }, latest); // oldest first, left and right averaged

        meter.Detach();
        Assert.Same(recording, mixer.Tap);
    }

    [Fact]
    public void The_screen_shows_what_plays_its_level_and_its_waveform()
    {
        using var engine = new Engine();
        new RuckmoorGame().Register(engine);
        engine.Scenes.LoadNow(SoundCheckScene.Name);
        for (int i = 0; i < 150; i++) engine.RunFrame(1f / 60f);

        var display = SceneObject.FindFirstOfType<SoundCheckDisplay>()!;
        Assert.StartsWith("Engine", display.playing!.Text);
        Assert.True(display.Shown > 0.3f, $"the meter shows {display.Shown}");
        float lowest = float.MaxValue, highest = 0f;
        foreach (var bar in display.bars)
        {
            lowest = MathF.Min(lowest, bar.Layout.SizeDelta.Y);
            highest = MathF.Max(highest, bar.Layout.SizeDelta.Y);
        }
        // A flat line would give equal bars and a ratio of 1. With no bars at all, highest stays 0
        // and this fails too.
        Assert.True(highest > 4f * lowest, $"a flat waveform: bars from {lowest} to {highest} px");

        engine.Scenes.LoadNow(SandboxScene.Name);
        engine.RunFrame(1f / 60f);
        Assert.Null(engine.Audio.Mixer.Tap); // the meter stopped listening with its scene
    }
}
