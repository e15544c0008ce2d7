using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Ruckmoor.Platform.Storage;

/// <summary>
/// The player's preferences: a flat map from keys to ints, floats and strings, kept in one JSON
/// file (<see cref="FileName"/>) in a folder. Every change is written to disk before the call
/// returns, through <see cref="DurableFile"/>. A file that can't be read is moved aside (never
/// overwritten) and the store starts empty; entries of the wrong type are dropped one by one and
/// the original file is kept aside as well, so nothing the player owned is lost.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>A preference file larger than this is not a preference file.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    const int Format = 1;

    enum Kind : byte { Int, Float, String }

    struct Entry
    {
        public Kind kind;
        public int i;
        public float f;
        public string? s;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    // key order as first written, so the file stays stable between writes
    readonly List<string> order = new();
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    readonly Utf8JsonWriter writer;
    bool writeFailing;
    // set when the file on disk couldn't be read nor moved aside: it is left alone for this run
    bool leaveFileAlone;

    PreferenceStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = true });
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Where an unreadable file was moved on opening, or null.</summary>
    public string? SetAside { get; private set; }
    /// <summary>How many writes reached the disk since opening (measurements, tests).</summary>
    public int WritesDone { get; private set; }
    public int Count => entries.Count;

    /// <summary>Opens the store in a folder (made if missing) and reads its file.</summary>
    public static PreferenceStore Open(string folder)
    {
        var store = new PreferenceStore(Path.GetFullPath(folder));
        store.Load();
        return store;
    }

    // Reading ------------------------------------------------------------------------------

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>The int under the key; the default when it is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    /// <summary>The keys in the order they were first written.</summary>
    public IReadOnlyList<string> Keys => order;

    // Writing ------------------------------------------------------------------------------

    public void SetInt(string key, int value)
    {
        if (entries.TryGetValue(key, out var e) && e.kind == Kind.Int && e.i == value) return;
        Put(key, new Entry { kind = Kind.Int, i = value });
    }

    public void SetFloat(string key, float value)
    {
        if (entries.TryGetValue(key, out var e) && e.kind == Kind.Float && e.f.Equals(value)) return;
        Put(key, new Entry { kind = Kind.Float, f = value });
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (entries.TryGetValue(key, out var e) && e.kind == Kind.String && e.s == value) return;
        Put(key, new Entry { kind = Kind.String, s = value });
    }

    public void DeleteKey(string key)
    {
        if (!entries.Remove(key)) return;
        order.Remove(key);
        Changed();
    }

    public void DeleteAll()
    {
        entries.Clear();
        order.Clear();
        Changed();
    }

    void Put(string key, Entry e)
    {
        if (key == null) { Log.Error("A preference without a key can't be stored."); return; }
        if (!entries.ContainsKey(key)) order.Add(key);
        entries[key] = e;
        Changed();
    }

    int batchDepth;
    bool batchDirty;

    void Changed()
    {
        if (batchDepth > 0) { batchDirty = true; return; }
        Save();
    }

    /// <summary>
    /// Makes the changes until the result is disposed reach the disk in one write, so that a
    /// reader never sees one of them without the others.
    /// </summary>
    public ChangeBatch Together()
    {
        batchDepth++;
        return new ChangeBatch(this);
    }

    internal void EndBatch()
    {
        if (batchDepth == 0) return;
        if (--batchDepth > 0 || !batchDirty) return;
        batchDirty = false;
        Save();
    }

    /// <summary>Writes the whole map to disk. Every change already does; callers need not.</summary>
    public void Save()
    {
        Serialize();
        if (leaveFileAlone)
        {
            if (!writeFailing) Log.Error($"Preferences are kept in memory only this time: {FilePath} is left as it is so that nothing in it is lost.");
            writeFailing = true;
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            DurableFile.Replace(FilePath, buffer.WrittenSpan);
            WritesDone++;
            if (writeFailing) Log.Info($"Preferences are being saved again to {FilePath}.");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // said once per run of failures, not once per coin
            if (!writeFailing) Log.Error($"Preferences couldn't be saved to {FilePath}: {e.Message}. They are kept in memory and saved with the next change.");
            writeFailing = true;
        }
    }

    /// <summary>The file's bytes for the current map (also used by the benchmark).</summary>
    internal ReadOnlySpan<byte> Serialize()
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("format", Format);
        WriteSection("ints", Kind.Int);
        WriteSection("floats", Kind.Float);
        WriteSection("strings", Kind.String);
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    void WriteSection(string name, Kind kind)
    {
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        for (int n = 0; n < order.Count; n++)
        {
            string key = order[n];
            var e = entries[key];
            if (e.kind != kind) continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case Kind.Int: writer.WriteNumberValue(e.i); break;
                case Kind.Float:
                    if (float.IsFinite(e.f)) writer.WriteNumberValue(e.f);
                    else writer.WriteStringValue(e.f.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteStringValue(e.s); break;
            }
        }
        writer.WriteEndObject();
    }

    // Loading ------------------------------------------------------------------------------

    void Load()
    {
        DeleteLeftoverTemporary();
        if (!File.Exists(FilePath)) { Log.Info($"Preferences: no saved file yet at {FilePath}; starting from defaults."); return; }
        byte[] bytes;
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes) { MoveAside($"it is {length} bytes long, far more than preferences take"); return; }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // unreadable now, but perhaps fine later: leave it and keep the game going in memory
            leaveFileAlone = true;
            Log.Error($"Preferences at {FilePath} couldn't be read ({e.Message}); starting from defaults.");
            return;
        }

        int dropped;
        string? problem;
        try { problem = Parse(bytes, out dropped); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            problem = e is JsonException j ? $"it is not valid JSON ({Describe(j)})" : e.Message;
            dropped = 0;
        }
        if (problem != null)
        {
            entries.Clear();
            order.Clear();
            MoveAside(problem);
            return;
        }
        if (dropped > 0)
        {
            string copy = KeepCopy();
            Log.Warning($"Preferences: {dropped} entries in {FilePath} had the wrong type and read as their defaults; the original file is kept as {copy}.");
            SetAside = copy;
        }
        Log.Info($"Preferences: read {entries.Count} keys from {FilePath}.");
    }

    static string Describe(JsonException e) =>
        e.LineNumber.HasValue ? $"line {e.LineNumber + 1}, byte {e.BytePositionInLine}" : e.Message;

    /// <summary>Reads the file's sections. Null when it is a preference file; else what is wrong with it.</summary>
    string? Parse(byte[] bytes, out int dropped)
    {
        dropped = 0;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string section = reader.GetString() ?? "";
            reader.Read();
            Kind kind;
            switch (section)
            {
                case "ints": kind = Kind.Int; break;
                case "floats": kind = Kind.Float; break;
                case "strings": kind = Kind.String; break;
                case "format":
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int f) && f > Format)
                        Log.Warning($"Preferences: {FilePath} was written by a newer game (format {f}); reading what this one knows.");
                    continue;
                default:
                    reader.Skip();
                    dropped++;
                    continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject) { reader.Skip(); dropped++; continue; }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string key = reader.GetString() ?? "";
                reader.Read();
                if (TryRead(ref reader, kind, out var e))
                {
                    if (!entries.ContainsKey(key)) order.Add(key);
                    entries[key] = e;
                }
                else { reader.Skip(); dropped++; }
            }
        }
        // anything after the object means the file is not what this game wrote
        if (reader.Read()) return "it has text after its end";
        return null;
    }

    static bool TryRead(ref Utf8JsonReader reader, Kind kind, out Entry e)
    {
        e = new Entry { kind = kind };
        switch (kind)
        {
            case Kind.Int:
                return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out e.i);
            case Kind.Float:
                if (reader.TokenType == JsonTokenType.Number) return reader.TryGetSingle(out e.f) && float.IsFinite(e.f);
                return reader.TokenType == JsonTokenType.String
                    && float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out e.f);
            default:
                if (reader.TokenType != JsonTokenType.String) return false;
                e.s = reader.GetString() ?? "";
                return true;
        }
    }

    void DeleteLeftoverTemporary()
    {
        // a temporary file is a write that never finished; the main file is the last whole one
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var tmp in Directory.EnumerateFiles(Folder, FileName + DurableFile.TemporaryMark + "*"))
            {
                // another running copy of the game may be half-way through its own write
                if (WriterStillRunning(tmp)) continue;
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Preferences: couldn't remove {tmp}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Preferences: couldn't look into {Folder}: {e.Message}"); }
    }

    /// <summary>True when the temporary file belongs to another process that is still alive.</summary>
    static bool WriterStillRunning(string tmp)
    {
        int mark = tmp.LastIndexOf(DurableFile.TemporaryMark, StringComparison.Ordinal);
        if (mark < 0 || !int.TryParse(tmp.AsSpan(mark + DurableFile.TemporaryMark.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }      // no such process
        catch (InvalidOperationException) { return false; }
    }

    string AsideName()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(name); n++) name = $"{FilePath}.corrupt-{stamp}-{n}";
        return name;
    }

    void MoveAside(string problem)
    {
        string aside = AsideName();
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            SetAside = aside;
            Log.Error($"Preferences at {FilePath} couldn't be read: {problem}. The file was moved to {aside}; starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leaveFileAlone = true;
            Log.Error($"Preferences at {FilePath} couldn't be read: {problem}, and couldn't be moved aside ({e.Message}); starting from defaults.");
        }
    }

    string KeepCopy()
    {
        string aside = AsideName();
        try { File.Copy(FilePath, aside, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Preferences: couldn't keep a copy of {FilePath}: {e.Message}"); }
        return aside;
    }
}

/// <summary>Changes made while this is open are written together when it is disposed.</summary>
public readonly struct ChangeBatch : IDisposable
{
    readonly PreferenceStore? store;
    internal ChangeBatch(PreferenceStore store) { this.store = store; }
    public void Dispose() => store?.EndBatch();
}
