using System.Buffers.Binary;

namespace Ruckmoor.Platform.Audio;

/// <summary>Receives the mixed sound, interleaved stereo at the mixer's rate, on the thread that mixes.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> stereo);
}

/// <summary>
/// Writes the mixed sound into a 16-bit stereo WAV file; the header is completed on dispose. Writes
/// go straight to the file (no buffer of its own that could fail again at the end). When a write
/// fails (a full disk) the recording stops there with one error line: the file keeps the whole
/// frames that made it to disk and its header says so; <see cref="Failed"/> tells the host.
/// </summary>
public sealed class WavRecorder : IAudioSink, IDisposable
{
    const int HeaderBytes = 44;

    readonly object gate = new();
    readonly Stream file;
    readonly string path;
    readonly int sampleRate;
    byte[] bytes = new byte[4 * 4096];
    long dataBytes;
    bool closed;
    bool disposed;

    WavRecorder(Stream file, string path, int sampleRate)
    {
        this.file = file;
        this.path = path;
        this.sampleRate = sampleRate;
        WriteHeader();
    }

    public string Path => path;
    public double SecondsWritten { get { lock (gate) return dataBytes / 4.0 / sampleRate; } }
    /// <summary>True once a write failed: the recording ends short of what was played.</summary>
    public bool Failed { get; private set; }

    /// <summary>Opens the file; null (with a log line) when it can't be written.</summary>
    public static WavRecorder? Open(string path, int sampleRate = Mixer.SampleRate)
    {
        FileStream? stream = null;
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            return new WavRecorder(stream, path, sampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stream?.Dispose();
            Log.Error($"The sound recording {path} couldn't be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>A recording into any seekable stream (tests); the stream is the recorder's to close.</summary>
    internal static WavRecorder Over(Stream stream, string name, int sampleRate = Mixer.SampleRate) => new(stream, name, sampleRate);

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
            catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
            {
                Log.Error($"Writing the sound recording {path} failed; it ends after {dataBytes / 4.0 / sampleRate:0.00} s: {e.Message}");
                Failed = true;
                closed = true;
                KeepWholeFrames();
            }
        }
    }

    /// <summary>After a failed write: part of it may be on disk; keep the whole frames there and drop the rest.</summary>
    void KeepWholeFrames()
    {
        try
        {
            long onDisk = file.Length - HeaderBytes;
            dataBytes = Math.Clamp(onDisk - onDisk % 4, 0, dataBytes + bytes.Length);
            file.SetLength(HeaderBytes + dataBytes); // shrinking needs no room
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            // the length can't be known or set: the header keeps to what was surely written
        }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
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
            if (disposed) return;
            disposed = true;
            closed = true;
            try
            {
                // the header overwrites bytes already on disk, so it goes in even on a full disk
                WriteHeader();
                file.Flush();
                string state = Failed ? ", cut short" : "";
                Log.Info($"Saved sound recording {System.IO.Path.GetFullPath(path)} ({dataBytes / 4.0 / sampleRate:0.00} s{state}).");
            }
            catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
            {
                if (!Failed) Log.Error($"Finishing the sound recording {path} failed: {e.Message}");
                Failed = true;
            }
            try { file.Dispose(); }
            catch (IOException) { Failed = true; }
        }
    }
}
