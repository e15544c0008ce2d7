using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Ruckmoor.Platform.Storage;

/// <summary>How the store's changes are reaching the disk.</summary>
public enum SaveState
{
    /// <summary>Every change is on disk.</summary>
    Saved,
    /// <summary>Another running copy of the game owns the folder: changes stay in memory.</summary>
    ReadOnly,
    /// <summary>Writing fails (full disk, a file that can't be dealt with): changes stay in memory and are tried again.</summary>
    Failing,
}

/// <summary>
/// The player's preferences: a flat map from keys to ints, floats and strings, kept in one JSON
/// file (<see cref="FileName"/>) in a folder. Every change is written to disk before the call
/// returns, through <see cref="DurableFile"/>. The store holds the folder's <see cref="FolderLock"/>;
/// a store that can't take it (another copy of the game has it) reads the file and never writes.
/// A file that can't be read is moved aside (never overwritten) and the store starts empty;
/// entries of the wrong type are dropped one by one and the original file is kept aside once, so
/// nothing the player owned is lost. A write that fails is tried again with the next change and
/// when the store is closed.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    /// <summary>A preference file larger than this is not a preference file.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>The longest string value stored; longer ones are refused when they are set.</summary>
    public const int MaxStringLength = 64 * 1024;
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
    // what the file held, read before it is applied (so a half-read file changes nothing)
    readonly List<KeyValuePair<string, Entry>> read = new();
    // keys changed in this run: they win over the file when it can only be read later
    readonly HashSet<string> touched = new(StringComparer.Ordinal);
    bool clearedAll;
    FolderLock? folderLock;
    bool writeFailing;
    bool pending;
    // set while the file on disk couldn't be read nor moved aside: it is left alone until it can be
    bool fileUnresolved;

    PreferenceStore(string folder, FolderLock? held, string? readOnlyBecause)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        folderLock = held;
        ReadOnlyReason = readOnlyBecause;
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = true });
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Where an unreadable file was moved on opening, or null.</summary>
    public string? SetAside { get; private set; }
    /// <summary>How many writes reached the disk since opening (measurements, tests).</summary>
    public int WritesDone { get; private set; }
    public int Count => entries.Count;
    /// <summary>Why this store never writes (another copy owns the folder), or null when it may.</summary>
    public string? ReadOnlyReason { get; }
    public bool IsReadOnly => ReadOnlyReason != null;
    /// <summary>True while changes wait in memory for a write that works.</summary>
    public bool HasUnsavedChanges => pending;

    public SaveState State => IsReadOnly ? SaveState.ReadOnly : writeFailing ? SaveState.Failing : SaveState.Saved;

    /// <summary>
    /// Opens the store in a folder (made if missing), taking the folder's lock, and reads its file.
    /// When another store or another copy of the game holds the lock, the store is read-only.
    /// </summary>
    public static PreferenceStore Open(string folder)
    {
        folder = Path.GetFullPath(folder);
        var held = FolderLock.TryTake(folder, out var outcome, out string? problem);
        if (outcome == FolderLock.Outcome.Unavailable)
            Log.Warning($"Preferences: the folder can't be claimed ({problem}); saving is tried all the same.");
        return Open(folder, held, outcome == FolderLock.Outcome.HeldElsewhere ? problem : null);
    }

    /// <summary>
    /// Opens the store in a folder whose lock the caller took (it is released with the store);
    /// with <paramref name="readOnlyBecause"/> set the store never writes.
    /// </summary>
    public static PreferenceStore Open(string folder, FolderLock? held, string? readOnlyBecause)
    {
        var store = new PreferenceStore(Path.GetFullPath(folder), held, readOnlyBecause);
        if (readOnlyBecause != null) Log.Warning($"Preferences are read-only in this run: {readOnlyBecause}. Nothing is saved.");
        store.Load();
        return store;
    }

    /// <summary>Tries a last time to write what isn't saved yet, then lets go of the folder.</summary>
    public void Dispose()
    {
        if (pending && !IsReadOnly) Save();
        if (pending && !IsReadOnly) Log.Error($"Preferences: the last changes couldn't be saved to {FilePath} before closing.");
        folderLock?.Dispose();
        folderLock = null;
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
        if (value.Length > MaxStringLength)
        {
            // it would be read back as a file too large to be preferences, with everything else in it
            Log.Error($"Preferences: the value for '{key}' is {value.Length} characters long, more than the {MaxStringLength} kept; it isn't stored.");
            return;
        }
        if (entries.TryGetValue(key, out var e) && e.kind == Kind.String && e.s == value) return;
        Put(key, new Entry { kind = Kind.String, s = value });
    }

    public void DeleteKey(string key)
    {
        if (!entries.Remove(key)) return;
        order.Remove(key);
        touched.Add(key);
        Changed();
    }

    public void DeleteAll()
    {
        entries.Clear();
        order.Clear();
        clearedAll = true;
        Changed();
    }

    void Put(string key, Entry e)
    {
        if (key == null) { Log.Error("A preference without a key can't be stored."); return; }
        if (!entries.ContainsKey(key)) order.Add(key);
        entries[key] = e;
        touched.Add(key);
        Changed();
    }

    int batchDepth;
    bool batchDirty;

    void Changed()
    {
        pending = true;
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

    /// <summary>
    /// Writes the whole map to disk. Every change already does; callers need not. A read-only
    /// store keeps its changes in memory; a failing one keeps them and tries again next time.
    /// </summary>
    public void Save()
    {
        if (IsReadOnly) return;
        if (fileUnresolved && !TryResolveFile())
        {
            Failing($"{FilePath} is left as it is so that nothing in it is lost");
            return;
        }
        var bytes = Serialize();
        if (bytes.Length > MaxFileBytes)
        {
            Failing($"they would take {bytes.Length} bytes, more than a preference file is read back with");
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            DurableFile.Replace(FilePath, bytes);
            WritesDone++;
            pending = false;
            if (writeFailing) Log.Info($"Preferences are being saved again to {FilePath}.");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failing(e.Message);
            TryRemove(DurableFile.TemporaryOf(FilePath));
        }
    }

    void Failing(string why)
    {
        // said once per run of failures, not once per coin
        if (!writeFailing) Log.Error($"Preferences couldn't be saved to {FilePath}: {why}. They are kept in memory and saved with the next change.");
        writeFailing = true;
    }

    static void TryRemove(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
        if (!IsReadOnly) DeleteLeftoverTemporary();
        if (!ReadFile(quiet: false)) fileUnresolved = true;
    }

    /// <summary>Another go at a file that couldn't be read or moved aside when the store opened.</summary>
    bool TryResolveFile()
    {
        if (!ReadFile(quiet: true)) return false;
        fileUnresolved = false;
        Log.Info($"Preferences: {FilePath} could be dealt with now; saving goes on.");
        return true;
    }

    /// <summary>
    /// Reads the file into the map, under the keys changed in this run. False when the file is
    /// there but could neither be read nor moved aside: it must be left alone for now.
    /// </summary>
    bool ReadFile(bool quiet)
    {
        byte[] bytes;
        string? refused;
        try
        {
            if (!File.Exists(FilePath))
            {
                if (!quiet) Log.Info($"Preferences: no saved file yet at {FilePath}; starting from defaults.");
                return true;
            }
            bytes = ReadWhole(FilePath, out refused);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // unreadable now, but perhaps fine later: leave it and keep the game going in memory
            if (!quiet) Log.Error($"Preferences at {FilePath} couldn't be read ({e.Message}); starting from defaults and trying again with the next change.");
            return false;
        }
        if (refused != null) return MoveAside(refused, quiet);

        int dropped;
        string? problem;
        read.Clear();
        try { problem = Parse(bytes, out dropped); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            problem = e is JsonException j ? $"it is not valid JSON ({Describe(j)})" : e.Message;
            dropped = 0;
        }
        if (problem != null)
        {
            read.Clear();
            return MoveAside(problem, quiet);
        }
        foreach (var (key, e) in read)
        {
            // what this run changed (or cleared) is newer than the file
            if (clearedAll || touched.Contains(key)) continue;
            if (!entries.ContainsKey(key)) order.Add(key);
            entries[key] = e;
        }
        read.Clear();
        if (dropped > 0)
        {
            if (IsReadOnly) Log.Warning($"Preferences: {dropped} entries in {FilePath} had the wrong type and read as their defaults.");
            else if (KeepCopy() is { } copy)
            {
                Log.Warning($"Preferences: {dropped} entries in {FilePath} had the wrong type and read as their defaults; the original file is kept as {copy}.");
                SetAside = copy;
                // written again without them, so the next start doesn't keep another copy
                pending = true;
                if (!fileUnresolved) Save();
            }
        }
        Log.Info($"Preferences: read {entries.Count} keys from {FilePath}.");
        return true;
    }

    /// <summary>The file's bytes; null with <paramref name="refused"/> saying why when it is no preference file.</summary>
    static byte[] ReadWhole(string path, out string? refused)
    {
        using var stream = DurableFile.OpenForReading(path);
        refused = null;
        if (!stream.CanSeek)
        {
            refused = "it is not a regular file (a pipe or a device)";
            return Array.Empty<byte>();
        }
        long length = stream.Length;
        if (length > MaxFileBytes)
        {
            refused = $"it is {length} bytes long, far more than preferences take";
            return Array.Empty<byte>();
        }
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    static string Describe(JsonException e) =>
        e.LineNumber.HasValue ? $"line {e.LineNumber + 1}, byte {e.BytePositionInLine}" : e.Message;

    /// <summary>Reads the file's sections. Null when it is a preference file; else what is wrong with it.</summary>
    string? Parse(byte[] bytes, out int dropped)
    {
        dropped = 0;
        ReadOnlySpan<byte> text = bytes;
        // a byte-order mark, as some editors put at the start
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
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
                if (TryRead(ref reader, kind, out var e)) read.Add(new(key, e));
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

    /// <summary>Moves the unreadable file out of the way; false when it can't be (it is then left alone).</summary>
    bool MoveAside(string problem, bool quiet)
    {
        if (IsReadOnly)
        {
            // the copy that owns the folder deals with it
            if (!quiet) Log.Error($"Preferences at {FilePath} couldn't be read: {problem}; starting from defaults.");
            return true;
        }
        string aside = AsideName();
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            SetAside = aside;
            Log.Error($"Preferences at {FilePath} couldn't be read: {problem}. The file was moved to {aside}; starting from defaults.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!quiet) Log.Error($"Preferences at {FilePath} couldn't be read: {problem}, and couldn't be moved aside ({e.Message}); starting from defaults and trying again with the next change.");
            return false;
        }
    }

    string? KeepCopy()
    {
        string aside = AsideName();
        try { File.Copy(FilePath, aside, overwrite: false); return aside; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: couldn't keep a copy of {FilePath}: {e.Message}");
            return null;
        }
    }
}

/// <summary>Changes made while this is open are written together when it is disposed.</summary>
public readonly struct ChangeBatch : IDisposable
{
    readonly PreferenceStore? store;
    internal ChangeBatch(PreferenceStore store) { this.store = store; }
    public void Dispose() => store?.EndBatch();
}
