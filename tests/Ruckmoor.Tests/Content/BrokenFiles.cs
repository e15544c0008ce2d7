using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ruckmoor.Tests.Content;

/// <summary>One way of breaking a shipped data file: which field, how, and the broken text.</summary>
public readonly record struct BrokenFile(string File, string Field, string How, string Json)
{
    public override string ToString() => $"{File}: {Field} {How}";
}

/// <summary>
/// Breaks a shipped data file one field at a time: every field of the asset left out, and every
/// field (of the asset and of the first entry of each list) given the wrong kind of value, a
/// value far out of range, an empty list or text that means nothing.
/// </summary>
public static class BrokenFiles
{
    static readonly JsonSerializerOptions writing = new() { WriteIndented = true };
    static readonly JsonDocumentOptions reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static List<BrokenFile> Of(string file, string text)
    {
        var cases = new List<BrokenFile>();
        var root = JsonNode.Parse(text, documentOptions: reading)!.AsObject();
        Walk(root, "", top: true, (field, how, change) =>
        {
            change();
            cases.Add(new BrokenFile(file, field, how, root.ToJsonString(writing)));
        });
        return cases;
    }

    /// <summary>Calls <paramref name="emit"/> with each change applied; the change is undone after.</summary>
    static void Walk(JsonObject obj, string path, bool top, Action<string, string, Action> emit)
    {
        foreach (var name in obj.Select(p => p.Key).ToList())
        {
            string field = path + name;
            var original = obj[name];
            void Put(string how, JsonNode? value) => emit(field, how, () => obj[name] = value);
            if (top) { emit(field, "left out", () => obj.Remove(name)); obj[name] = original?.DeepClone(); }
            foreach (var (how, value) in Breaks(original)) { Put(how, value); obj[name] = original?.DeepClone(); }
            original = obj[name];
            if (original is JsonObject child) Walk(child, field + ".", false, emit);
            if (original is JsonArray { Count: > 0 } list && list[0] is JsonObject first)
            {
                Walk(first, field + "[0].", false, emit);
                var keep = first.DeepClone();
                emit(field + "[0]", "is not an object", () => list[0] = 7);
                list[0] = keep;
            }
        }
    }

    static IEnumerable<(string, JsonNode?)> Breaks(JsonNode? v)
    {
        switch (v)
        {
            case JsonArray:
                yield return ("is an empty list", new JsonArray());
                yield return ("is an object", new JsonObject { ["x"] = 1 });
                yield return ("is text", "#?% nonsense");
                break;
            case JsonObject:
                yield return ("is a number", 7);
                yield return ("is text", "#?% nonsense");
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                yield return ("is a number", 12);
                yield return ("is a list", new JsonArray(1, 2));
                yield return ("is nonsense text", "#?% nonsense");
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.Number:
                yield return ("is text", "#?% nonsense");
                yield return ("is far below its range", -1e9);
                yield return ("is far above its range", 1e12);
                break;
            case JsonValue:
                yield return ("is text", "#?% nonsense");
                yield return ("is a number", 3);
                break;
        }
    }
}
