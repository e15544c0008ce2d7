using System.Text.Json;
using System.Text.Json.Serialization;
using Ruckmoor.Platform.Physics;

namespace Ruckmoor.Platform.AssetFiles;

/// <summary>
/// A physics material in a data asset is its name ("Asphalt"); reading it gives the one shared
/// material of that name, so the asset and the colliders built by code hold the same instance.
/// </summary>
public sealed class PhysicsMaterialConverter : JsonConverter<PhysicsMaterial>
{
    public override bool HandleNull => true;

    public override PhysicsMaterial? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a physics material is its name");
        string name = reader.GetString() ?? "";
        return name.Length == 0 ? null : PhysicsMaterial.Named(name);
    }

    public override void Write(Utf8JsonWriter writer, PhysicsMaterial? value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Name);
    }
}
