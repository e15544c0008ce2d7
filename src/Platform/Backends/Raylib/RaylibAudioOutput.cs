using Raylib_cs;
using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// Feeds the engine's mixer to the sound device: a thread of its own keeps two blocks of 10 ms
/// queued in a device stream, so a slow game frame doesn't make the sound stutter, a sound is
/// heard within about 40 ms of the frame that played it, and the mixer takes the voices' settings
/// afresh for every block (engine pitch glides in 10 ms steps). Without a sound device the game
/// runs silent (and can still record what it would have played).
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    const int BlockFrames = Mixer.SampleRate / 100;

    readonly AudioSystem audio;
    readonly float[] block = new float[BlockFrames * 2];
    AudioStream stream;
    Thread? thread;
    volatile bool running;
    bool deviceOpen;
    bool failed;

    RaylibAudioOutput(AudioSystem audio) { this.audio = audio; }

    /// <summary>Opens the sound device and starts feeding it; with <paramref name="recordPath"/> the mix is also written as WAV.</summary>
    public static RaylibAudioOutput Start(AudioSystem audio, string? recordPath)
    {
        var output = new RaylibAudioOutput(audio);
        if (recordPath != null) audio.StartRecording(recordPath);
        output.Open();
        return output;
    }

    void Open()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device could be opened; the game runs without sound.");
                return;
            }
            deviceOpen = true;
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            stream = Raylib_cs.Raylib.LoadAudioStream(Mixer.SampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("The sound stream couldn't be made; the game runs without sound.");
                return;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning($"Sound is unavailable ({e.Message}); the game runs without sound.");
            return;
        }
        audio.DeviceDriven = true;
        running = true;
        thread = new Thread(Feed) { Name = "Sound", IsBackground = true, Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    unsafe void Feed()
    {
        while (running)
        {
            if (!Raylib_cs.Raylib.IsAudioStreamProcessed(stream)) { Thread.Sleep(1); continue; }
            try { audio.Mixer.Render(block); }
            catch (Exception e)
            {
                if (!failed) Log.Error($"Mixing sound failed (later failures are not logged): {e}");
                failed = true;
                Array.Clear(block);
            }
            fixed (float* p = block) Raylib_cs.Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (running)
        {
            running = false;
            thread?.Join();
            thread = null;
            audio.DeviceDriven = false;
        }
        if (!deviceOpen) return;
        deviceOpen = false;
        if (Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
