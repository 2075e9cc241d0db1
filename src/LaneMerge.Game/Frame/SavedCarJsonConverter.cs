/*
 * Reads and writes one cell of the saved car list; SaveJsonContext registers it for the
 * serializer. Read accepts the members in any order and records each in a bit mask, which exposes
 * repeats and gaps. A JsonException thrown here ends the whole deserialization, and
 * SaveFileReader.Read reports that as a damaged file.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LaneMerge.Game.Frame;

/// <summary>
/// A saved cell as {"x":…,"y":…,"z":…}. Reading is strict: all three members, once each, as whole numbers;
/// a damaged member name is a damaged file, not a car silently moved to column 0.
/// </summary>
public sealed class SavedCarJsonConverter : JsonConverter<Vector3Int>
{
    public override Vector3Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("a saved cell is not an object");
        }

        int seen = 0;
        var v = default(Vector3Int);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            int bit = name switch { "x" => 1, "y" => 2, "z" => 4, _ => 0 };
            if (bit == 0)
            {
                // Steps over a nested object or array as a whole; otherwise its inner tokens would
                // be taken for members of the cell.
                reader.Skip();
                continue;
            }

            if ((seen & bit) != 0)
            {
                throw new JsonException($"a saved cell names \"{name}\" twice");
            }

            // TryGetInt32 also fails for 1.5 and for numbers beyond the int range.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            {
                throw new JsonException($"a saved cell's \"{name}\" is not a whole number");
            }

            seen |= bit;
            switch (bit)
            {
                case 1:
                    v.x = value;
                    break;
                case 2:
                    v.y = value;
                    break;
                default:
                    v.z = value;
                    break;
            }
        }

        // 7 is 1 + 2 + 4, all three members; a cell with only x and y stops at 3.
        if (seen != 7)
        {
            throw new JsonException("a saved cell lacks one of \"x\", \"y\", \"z\"");
        }

        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector3Int value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.x);
        writer.WriteNumber("y", value.y);
        writer.WriteNumber("z", value.z);
        writer.WriteEndObject();
    }
}
