using System.Buffers.Binary;
using Ruckmoor.Game;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Backends.Headless;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor.Tests.Audio;

public class RecordingTests
{
    /// <summary>A disk with room for <paramref name="room"/> bytes: a write that doesn't fit puts what fits, then fails.</summary>
    sealed class FillingDisk(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            int fits = (int)Math.Clamp(room - Position, 0, count);
            base.Write(buffer, offset, fits);
            if (fits < count) throw new IOException("No space left on device");
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var copy = buffer.ToArray();
            Write(copy, 0, copy.Length);
        }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]  // no screen and no recording: the sounds that only feed the ears may go
    [InlineData(true, true, true)]    // a headless run that records is heard
    public void The_mix_is_heard_with_a_screen_or_while_it_is_recorded(bool headless, bool recording, bool heard)
    {
        string path = Path.Combine(Path.GetTempPath(), $"heard-{Guid.NewGuid():N}.wav");
        try
        {
            using var engine = new Engine();
            engine.Screen.Headless = headless;
            if (recording) Assert.True(engine.Audio.StartRecording(path));
            Assert.Equal(heard, engine.Audio.Heard);
            engine.Audio.StopRecording();
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(44 + 4 * 3000)]      // full at a whole frame
    [InlineData(44 + 4 * 3000 + 3)]  // full in the middle of a frame
    [InlineData(44 + 1)]             // full straight after the header
    public void A_disk_that_fills_ends_the_recording_with_one_error_and_a_true_header(int room)
    {
        using var log = Log.Capture();
        var disk = new FillingDisk(room);
        var recorder = WavRecorder.Over(disk, "full.wav");
        var block = new float[2 * 1024];
        for (int i = 0; i < block.Length; i++) block[i] = MathF.Sin(i * 0.01f) * 0.5f;
        for (int k = 0; k < 10; k++) recorder.Write(block);
        recorder.Dispose();

        var bytes = disk.ToArray();
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.True(recorder.Failed);
        Assert.Equal(bytes.Length - 44, (int)data);
        Assert.Equal(0u, data % 4);
        Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((room - 44) / 4 * 4, (int)data);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_recording_that_cannot_be_made_fails_the_run()
    {
        string blocker = Path.GetTempFileName(); // a file where the recording's folder would be
        try
        {
            var options = new HostOptions { Headless = true, Scene = "SoundCheck", Frames = 3, RecordAudio = Path.Combine(blocker, "x.wav") };
            Assert.NotEqual(0, HeadlessHost.Run(new RuckmoorGame(), options));
        }
        finally { File.Delete(blocker); }
    }
}
