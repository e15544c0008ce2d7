using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.AssetFiles;

/// <summary>
/// Reads a data asset field by field, so that one bad value costs only that value. A field whose
/// value doesn't convert keeps its default; a list entry that doesn't convert keeps its place with
/// a default entry (indices the player has saved keep pointing at the same entry); an unknown field
/// is ignored. Each of these is reported with the file, the field and its line. A file that stops
/// being JSON part-way keeps what was read before the break.
/// </summary>
public static class AssetReader
{
    /// <summary>Reads <paramref name="utf8"/> into a fresh <typeparamref name="T"/>.</summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8, AssetReport report) where T : class, new() => (T)Read(typeof(T), utf8, report);

    public static object Read(Type type, ReadOnlySpan<byte> utf8, AssetReport report)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var lines = new LineTable(utf8);
        var target = Activator.CreateInstance(type)!;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var pass = new Pass(report, lines);
        try
        {
            if (!reader.Read()) { report.Problem("(file)", "the file is empty; using defaults"); return target; }
            pass.Fill(ref reader, target, Shape.Of(type), "");
            if (reader.Read()) throw new JsonException("more text after the asset's closing brace");
        }
        catch (Exception thrown) when (thrown is JsonException or BrokenOff)
        {
            var e = thrown as JsonException ?? ((BrokenOff)thrown).Cause;
            int line = e.LineNumber.HasValue ? (int)e.LineNumber.Value + 1 : lines.LineOf((int)reader.TokenStartIndex);
            report.ProblemAt("(file)", line, $"not valid JSON ({Describe(e)}); what follows keeps its defaults");
        }
        return target;
    }

    /// <summary>The useful part of a JSON error, without the library's path and position suffix.</summary>
    public static string Describe(Exception e)
    {
        string m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        return m.TrimEnd(' ', '.', '|');
    }

    /// <summary>One reading of one file: the report and the line table.</summary>
    readonly struct Pass
    {
        readonly AssetReport report;
        readonly LineTable lines;

        public Pass(AssetReport report, LineTable lines)
        {
            this.report = report;
            this.lines = lines;
        }

        /// <summary>Fills an object's fields from the object the reader stands on; false when the value is no object.</summary>
        public bool Fill(ref Utf8JsonReader reader, object target, Shape shape, string path)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                Bad(ref reader, path, $"{Found(ref reader)} is not an object with fields; keeping the default");
                reader.Skip();
                return false;
            }
            List<string>? seen = path.Length == 0 ? new List<string>() : null;
            FieldInfo? field = null;
            try
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = reader.GetString() ?? "";
                    seen?.Add(name);
                    string fieldPath = path.Length == 0 ? name : path + "." + name;
                    report.NoteLine(fieldPath, lines.LineOf((int)reader.TokenStartIndex));
                    field = shape.Find(name);
                    reader.Read();
                    if (field == null)
                    {
                        report.Problem(fieldPath, "unknown field, ignored");
                        reader.Skip();
                        continue;
                    }
                    if (TryValue(ref reader, field.FieldType, field.GetValue(target), fieldPath, out var value))
                        field.SetValue(target, value);
                    field = null;
                }
            }
            // the file breaks off: what was read of the field in progress is kept, and so is this object
            catch (BrokenOff b)
            {
                if (field != null && b.Partial != null) field.SetValue(target, b.Partial);
                throw new BrokenOff(target, b.Cause);
            }
            catch (JsonException e) { throw new BrokenOff(target, e); }
            // every field of the asset itself is expected in its file; entries of lists may leave fields out
            if (seen != null)
                foreach (var name in shape.Names) if (!seen.Contains(name)) report.NoteMissing(name);
            return true;
        }

        /// <summary>Converts the value the reader stands on and moves past it; false (reported) when it doesn't convert.</summary>
        bool TryValue(ref Utf8JsonReader reader, Type type, object? current, string path, out object? value)
        {
            value = null;
            var kind = Shape.KindOf(type);
            if (kind == Kind.Leaf) return TryLeaf(ref reader, type, current, path, out value);
            if (reader.TokenType == JsonTokenType.Null)
            {
                Bad(ref reader, path, "null; keeping the default");
                return false;
            }
            if (kind == Kind.List) return TryList(ref reader, type, current, path, out value);
            var target = current ?? Activator.CreateInstance(type)!;
            if (!Fill(ref reader, target, Shape.Of(type), path)) return false;
            value = target;
            return true;
        }

        bool TryList(ref Utf8JsonReader reader, Type type, object? current, string path, out object? value)
        {
            value = null;
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                Bad(ref reader, path, $"{Found(ref reader)} is not a list; keeping {Show(current)}");
                reader.Skip();
                return false;
            }
            var element = Shape.ElementOf(type);
            var kind = Shape.KindOf(element);
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            try
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    string itemPath = $"{path}[{items.Count}]";
                    report.NoteLine(itemPath, lines.LineOf((int)reader.TokenStartIndex));
                    object? fresh = kind == Kind.Leaf ? Shape.DefaultOf(element) : Activator.CreateInstance(element);
                    try { items.Add(TryValue(ref reader, element, fresh, itemPath, out var item) ? item : fresh); }
                    catch (BrokenOff b) when (b.Partial != null) { items.Add(b.Partial); throw; }
                }
            }
            // entries read before the file breaks off are kept
            catch (BrokenOff b) { throw new BrokenOff(AsList(type, element, items), b.Cause); }
            catch (JsonException e) { throw new BrokenOff(AsList(type, element, items), e); }
            value = AsList(type, element, items);
            return true;
        }

        static object AsList(Type type, Type element, IList items)
        {
            if (!type.IsArray) return items;
            var array = Array.CreateInstance(element, items.Count);
            items.CopyTo(array, 0);
            return array;
        }

        bool TryLeaf(ref Utf8JsonReader reader, Type type, object? current, string path, out object? value)
        {
            value = null;
            var start = reader;
            var copy = reader;
            reader.Skip();
            string? problem;
            try
            {
                value = JsonSerializer.Deserialize(ref copy, type, AssetJson.Options);
                problem = value == null && !Shape.TakesNull(type) ? "null" : null;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
            {
                problem = Shape.IsPlain(type) ? $"{Found(ref start)} is not {Shape.Expected(type)}" : Describe(e);
            }
            if (problem == null) return true;
            Bad(ref start, path, $"{problem}; keeping {Show(current)}");
            return false;
        }

        void Bad(ref Utf8JsonReader reader, string path, string message) =>
            report.ProblemAt(path.Length == 0 ? "(top)" : path, lines.LineOf((int)reader.TokenStartIndex), message);

        static string Found(ref Utf8JsonReader reader) => reader.TokenType switch
        {
            JsonTokenType.String => $"\"{reader.GetString()}\"",
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            JsonTokenType.Null => "null",
            JsonTokenType.StartArray => "a list",
            JsonTokenType.StartObject => "an object",
            _ => reader.TokenType.ToString(),
        };
    }

    /// <summary>A value as a message shows it.</summary>
    public static string Show(object? v) => v switch
    {
        null => "none",
        string s => $"\"{s}\"",
        ICollection { Count: 0 } => "none",
        ICollection c => $"the built-in {c.Count}",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() is { } text && text != v.GetType().ToString() ? text : "the default",
    };

    /// <summary>Reports the fields of an asset that its file leaves out and no check has reported, with the value used.</summary>
    public static void ReportMissing(object asset, AssetReport report)
    {
        foreach (var name in report.UnreportedMissing())
            report.Problem(name, $"missing; using {Show(Shape.Of(asset.GetType()).Find(name)?.GetValue(asset))}");
    }

    enum Kind { Leaf, List, Record }

    /// <summary>The file stops being JSON inside a value; carries what of the value was read before the break.</summary>
    sealed class BrokenOff : Exception
    {
        public BrokenOff(object? partial, JsonException cause) : base(cause.Message, cause)
        {
            Partial = partial;
            Cause = cause;
        }

        public object? Partial { get; }
        public JsonException Cause { get; }
    }

    /// <summary>The fields of a record type by JSON name, found once per type.</summary>
    sealed class Shape
    {
        static readonly ConcurrentDictionary<Type, Shape> shapes = new();
        static readonly ConcurrentDictionary<Type, Kind> kinds = new();
        readonly Dictionary<string, FieldInfo> fields = new(StringComparer.Ordinal);

        Shape(Type type)
        {
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly && f.GetCustomAttribute<JsonIgnoreAttribute>() == null) fields[f.Name] = f;
        }

        public static Shape Of(Type type) => shapes.GetOrAdd(type, t => new Shape(t));

        public FieldInfo? Find(string name) => fields.TryGetValue(name, out var f) ? f : null;

        public IEnumerable<string> Names => fields.Keys;

        public static Kind KindOf(Type type) => kinds.GetOrAdd(type, Classify);

        static Kind Classify(Type t)
        {
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType) return Kind.Leaf;
            if (t.GetCustomAttribute<JsonConverterAttribute>() != null) return Kind.Leaf;
            foreach (var c in AssetJson.Options.Converters) if (c.CanConvert(t)) return Kind.Leaf;
            if (t.IsArray && t.GetArrayRank() == 1) return Kind.List;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
            if (t.IsAbstract || t.IsInterface || t.GetConstructor(Type.EmptyTypes) == null) return Kind.Leaf;
            if (typeof(IEnumerable).IsAssignableFrom(t)) return Kind.Leaf;
            return Kind.Record;
        }

        public static Type ElementOf(Type list) => list.IsArray ? list.GetElementType()! : list.GetGenericArguments()[0];

        public static object? DefaultOf(Type t) => t == typeof(string) ? "" : t.IsValueType ? Activator.CreateInstance(t) : null;

        /// <summary>Null is a value of its own for nullable values and for types whose reader says so (a physics material: none).</summary>
        public static bool TakesNull(Type t)
        {
            if (Nullable.GetUnderlyingType(t) != null) return true;
            if (t.IsValueType || t == typeof(string)) return false;
            var c = AssetJson.Options.GetConverter(t);
            return c.GetType().GetProperty("HandleNull")?.GetValue(c) is true;
        }

        public static bool IsPlain(Type t)
        {
            t = Nullable.GetUnderlyingType(t) ?? t;
            return t.IsPrimitive || t.IsEnum || t == typeof(string);
        }

        public static string Expected(Type t)
        {
            t = Nullable.GetUnderlyingType(t) ?? t;
            if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
            if (t == typeof(bool)) return "true or false";
            if (t == typeof(string)) return "a text";
            if (t == typeof(float) || t == typeof(double)) return "a number";
            return "a whole number";
        }
    }

    /// <summary>Byte offsets where lines start, to turn a token's offset into a 1-based line.</summary>
    sealed class LineTable
    {
        readonly int[] starts;

        public LineTable(ReadOnlySpan<byte> text)
        {
            var list = new List<int> { 0 };
            for (int i = 0; i < text.Length; i++) if (text[i] == (byte)'\n') list.Add(i + 1);
            starts = list.ToArray();
        }

        public int LineOf(int offset)
        {
            int i = Array.BinarySearch(starts, offset);
            return i >= 0 ? i + 1 : ~i;
        }
    }
}
