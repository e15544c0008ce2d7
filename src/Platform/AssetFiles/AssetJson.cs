/*
 * Holds the JSON settings for data assets and the converters for values with a shorthand form:
 * points, colours and layer masks. AssetReader walks records and lists itself and hands each leaf
 * value to the serializer with Options, which picks the converter by type. The point and colour
 * converters share ReadFloats for their arrays. A value of the wrong form ends in an exception,
 * which AssetReader reports before keeping the field's default.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.AssetFiles;

/// <summary>How data assets are read: fields by their own names, comments and trailing commas allowed, enums by name.</summary>
public static class AssetJson
{
    public static readonly JsonSerializerOptions Options = Make();

    static JsonSerializerOptions Make()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        // AssetReader also asks these converters which types they can convert and treats a match
        // as one leaf value, so adding a converter here stops it from filling that type field by
        // field.
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new ColorConverter());
        o.Converters.Add(new PhysicsMaterialConverter());
        // Freezes the shared options, so a later change throws; the flag fills in the
        // reflection-based resolver, without which freezing would fail.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, as a converter
    /// must. The text in what is more than message wording: "a colour" also allows a missing fourth
    /// number.
    /// </summary>
    static float[] ReadFloats(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{what} is an array of {count} numbers");
        var v = new float[count];
        int i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checked before storing, so a surplus number gives a JsonException, which AssetReader
            // catches, and not an index error, which it doesn't.
            if (i >= count) throw new JsonException($"{what} has more than {count} numbers");
            v[i++] = reader.GetSingle();
        }
        if (i < count && !(what == "a colour" && i == 3)) throw new JsonException($"{what} has fewer than {count} numbers");
        // [1, 0.5, 0] stops with i at 3 and becomes opaque: 1, 0.5, 0, 1.
        if (what == "a colour" && i == 3) v[3] = 1f;
        return v;
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var f = ReadFloats(ref r, 2, "a 2-D point"); return new Vector2(f[0], f[1]); }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray(); }
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var f = ReadFloats(ref r, 3, "a 3-D point"); return new Vector3(f[0], f[1], f[2]); }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray(); }
    }

    /// <summary>A colour is [r, g, b] or [r, g, b, a] in 0..1, or "#RRGGBB" / "#RRGGBBAA".</summary>
    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.String)
            {
                var s = r.GetString() ?? "";
                if (Color.TryParseHex(s, out var c)) return c;
                throw new JsonException($"'{s}' is not a colour");
            }
            var f = ReadFloats(ref r, 4, "a colour");
            return new Color(f[0], f[1], f[2], f[3]);
        }
        public override void Write(Utf8JsonWriter w, Color v, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(v.r); w.WriteNumberValue(v.g); w.WriteNumberValue(v.b); w.WriteNumberValue(v.a); w.WriteEndArray();
        }
    }
}

/// <summary>A set of layers; in JSON a number or a list of layer names.</summary>
[JsonConverter(typeof(LayerMaskConverter))]
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;
    public LayerMask(int value) { this.value = value; }
    public static implicit operator int(LayerMask m) => m.value;
    /// <summary>
    /// The number is the bits, not a layer index: 3 means layers 0 and 1.
    /// </summary>
    public static implicit operator LayerMask(int v) => new(v);
    public bool Contains(int layer) => Layers.Contains(value, layer);
    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}

public sealed class LayerMaskConverter : JsonConverter<LayerMask>
{
    public override LayerMask Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
    {
        // A bare number is the whole mask, while a number inside a list is a layer index: 9 and
        // [0, 3] both give bits 1 and 8.
        if (r.TokenType == JsonTokenType.Number) return new LayerMask(r.GetInt32());
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("a layer mask is a number or a list of layer names");
        int mask = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // An index outside 0 to 31 is skipped, whereas an unknown name below rejects the whole
            // value.
            if (r.TokenType == JsonTokenType.Number) { int l = r.GetInt32(); if (l is >= 0 and < 32) mask |= 1 << l; continue; }
            string name = r.GetString() ?? "";
            int layer = Layers.FromName(name);
            if (layer < 0) throw new JsonException($"'{name}' is not a layer name");
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    /// <summary>
    /// Writes the bits as a number, which Read takes back unchanged; with layer 31 set it is
    /// negative.
    /// </summary>
    public override void Write(Utf8JsonWriter w, LayerMask v, JsonSerializerOptions o) => w.WriteNumberValue(v.value);
}
