/*
 * Cubic curves over time, with the JSON converter that reads and writes them. Constructors,
 * factories, AddKey and the converter hand their keys to the Keys setter, which copies them, sorts
 * them by time and fills in the tangents of smooth keys. Evaluate relies on that order for its
 * binary search and on those tangents for the blend, so code that changes the key array has to
 * keep both steps. The converter stores a smooth key without tangents, since loading derives them
 * again from the neighbours.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ruckmoor.Platform.Mathematics;

/// <summary>A key of a curve; tangents are slopes (value per unit of time).</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    /// <summary>When true the tangents are derived from the neighbours (a smooth curve through the keys).</summary>
    public bool smooth;

    /// <summary>
    /// The zero tangents are only placeholders: the curve that takes the key replaces them because
    /// smooth is true.
    /// </summary>
    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = outTangent = 0f; smooth = true; }
    /// <summary>
    /// Tangents given here are kept as they are, because smooth is false. Different in and out
    /// slopes make a corner at the key.
    /// </summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent; smooth = false;
    }
}

/// <summary>
/// A keyframed curve evaluated with cubic Hermite segments. Before the first key it holds the first
/// value, after the last the last value. An empty curve is 0 everywhere.
/// </summary>
[JsonConverter(typeof(CurveJsonConverter))]
public sealed class Curve
{
    /// <summary>
    /// Sorted by time, with smooth tangents up to date; only the Keys setter assigns it.
    /// </summary>
    Keyframe[] keys = Array.Empty<Keyframe>();

    public Curve() { }
    public Curve(params Keyframe[] keys) { Keys = keys; }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // Both inner tangents equal the slope of the line, which makes the cubic collapse to it.
        // Equal times would divide by zero, so they get slope 0.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>Eases in and out between (t0, v0) and (t1, v1).</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    /// <summary>
    /// Copies on the way in and out keep a caller's later edits from breaking the order or leaving
    /// tangents stale. To change a key, edit the returned array and assign it back. Null is taken
    /// as an empty curve.
    /// </summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = (Keyframe[])(value ?? Array.Empty<Keyframe>()).Clone();
            // Sorting comes first because the tangents depend on who the neighbours are.
            // Array.Sort isn't stable, so keys with equal times may end up in either order.
            Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time));
            SmoothTangents();
        }
    }

    public int Length => keys.Length;
    public Keyframe this[int index] => keys[index];

    /// <summary>
    /// Goes through the setter, so each call copies and sorts the array and derives the smooth
    /// tangents again. When adding many keys, assign Keys once instead.
    /// </summary>
    public void AddKey(float time, float value)
    {
        var list = new List<Keyframe>(keys) { new Keyframe(time, value) };
        Keys = list.ToArray();
    }

    /// <summary>
    /// An end key takes the slope to its one neighbour, an inner key the slope between the keys on
    /// both sides. For (0,0), (1,2), (2,2) the slopes are 2, 1 and 0.
    /// </summary>
    void SmoothTangents()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (!keys[i].smooth) continue;
            float slope;
            if (keys.Length < 2) slope = 0f;
            else if (i == 0) slope = Slope(keys[0], keys[1]);
            else if (i == keys.Length - 1) slope = Slope(keys[i - 1], keys[i]);
            else slope = Slope(keys[i - 1], keys[i + 1]);
            keys[i].inTangent = keys[i].outTangent = slope;
        }
    }

    /// <summary>
    /// Keys at the same time give 0 instead of a division by zero.
    /// </summary>
    static float Slope(Keyframe a, Keyframe b) => b.time - a.time <= 0f ? 0f : (b.value - a.value) / (b.time - a.time);

    public float Evaluate(float t)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        // These two exits hold the end values and also leave t strictly between the first and last
        // key for the search.
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        // binary search for the segment
        int lo = 0, hi = n - 1;
        // Keeps keys[lo].time <= t < keys[hi].time while the gap halves, and ends with two
        // adjacent keys.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= t) lo = mid; else hi = mid;
        }
        ref readonly Keyframe a = ref keys[lo];
        ref readonly Keyframe b = ref keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // s runs from 0 to 1 across the segment, whatever its length in time.
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        // Tangents are slopes per unit of time but the blend works in s, hence the factor dt.
        // Linear(0, 0, 2, 4) at t = 1 has s = 0.5 and gives 0.125*2*2 + 0.5*4 - 0.125*2*2 = 2.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

/// <summary>Reads a curve as [[time, value], …] (smooth) or [{"time":…,"value":…,"inTangent":…,"outTangent":…}, …].</summary>
public sealed class CurveJsonConverter : JsonConverter<Curve>
{
    public override Curve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a curve is an array of keys");
        var keys = new List<Keyframe>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                reader.Read(); float t = reader.GetSingle();
                reader.Read(); float v = reader.GetSingle();
                // A third element is refused here rather than skipped.
                if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException("a curve key is [time, value]");
                keys.Add(new Keyframe(t, v));
            }
            else if (reader.TokenType == JsonTokenType.StartObject)
            {
                var k = new Keyframe { smooth = true };
                bool hasTangents = false;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = reader.GetString() ?? "";
                    reader.Read();
                    switch (name)
                    {
                        case "time": k.time = reader.GetSingle(); break;
                        case "value": k.value = reader.GetSingle(); break;
                        case "inTangent": k.inTangent = reader.GetSingle(); hasTangents = true; break;
                        case "outTangent": k.outTangent = reader.GetSingle(); hasTangents = true; break;
                        default: throw new JsonException($"unknown curve key field '{name}'");
                    }
                }
                // One tangent is enough to make the key explicit; the one left out stays 0. A
                // missing time or value is 0 too.
                k.smooth = !hasTangents;
                keys.Add(k);
            }
            else throw new JsonException("a curve key is [time, value] or an object");
        }
        return new Curve(keys.ToArray());
    }

    public override void Write(Utf8JsonWriter writer, Curve value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        for (int i = 0; i < value.Length; i++)
        {
            var k = value[i];
            // The short form carries no tangents, and Read takes it as smooth, so the kind of key
            // survives a round trip.
            if (k.smooth) { writer.WriteStartArray(); writer.WriteNumberValue(k.time); writer.WriteNumberValue(k.value); writer.WriteEndArray(); }
            else
            {
                writer.WriteStartObject();
                writer.WriteNumber("time", k.time); writer.WriteNumber("value", k.value);
                writer.WriteNumber("inTangent", k.inTangent); writer.WriteNumber("outTangent", k.outTangent);
                writer.WriteEndObject();
            }
        }
        writer.WriteEndArray();
    }
}
