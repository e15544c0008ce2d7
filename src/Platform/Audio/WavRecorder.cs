using System.Buffers.Binary;

namespace Ruckmoor.Platform.Audio;

/// <summary>Receives the mixed sound, interleaved stereo at the mixer's rate, on the thread that mixes.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> stereo);
}

/// <summary>Writes the mixed sound into a 16-bit stereo WAV file; the header is completed on dispose.</summary>
public sealed class WavRecorder : IAudioSink, IDisposable
{
    readonly object gate = new();
    readonly FileStream file;
    readonly int sampleRate;
    byte[] bytes = new byte[4 * 4096];
    long dataBytes;
    bool closed;

    WavRecorder(FileStream file, int sampleRate)
    {
        this.file = file;
        this.sampleRate = sampleRate;
        WriteHeader();
    }

    public string Path => file.Name;
    public double SecondsWritten { get { lock (gate) return dataBytes / 4.0 / sampleRate; } }

    /// <summary>Opens the file; null (with a log line) when it can't be written.</summary>
    public static WavRecorder? Open(string path, int sampleRate = Mixer.SampleRate)
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            var stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
            return new WavRecorder(stream, sampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The sound recording {path} couldn't be opened: {e.Message}");
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        lock (gate)
        {
            if (closed) return;
            if (bytes.Length < stereo.Length * 2) bytes = new byte[stereo.Length * 2];
            for (int i = 0; i < stereo.Length; i++)
            {
                float s = stereo[i];
                s = s > 1f ? 1f : s < -1f ? -1f : float.IsFinite(s) ? s : 0f;
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
            }
            try
            {
                file.Write(bytes, 0, stereo.Length * 2);
                dataBytes += stereo.Length * 2;
            }
            catch (IOException e)
            {
                Log.Error($"Writing the sound recording failed: {e.Message}");
                closed = true;
            }
        }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue - 36, dataBytes));
        file.Seek(0, SeekOrigin.Begin);
        file.Write(h);
        file.Seek(0, SeekOrigin.End);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (file.SafeFileHandle.IsClosed) return;
            closed = true;
            try
            {
                WriteHeader();
                file.Flush();
                Log.Info($"Saved sound recording {System.IO.Path.GetFullPath(file.Name)} ({dataBytes / 4.0 / sampleRate:0.00} s).");
            }
            catch (IOException e) { Log.Error($"Finishing the sound recording failed: {e.Message}"); }
            file.Dispose();
        }
    }
}
