/*
 * Converts a Vector2 to and from a JSON object token by token, passing over unknown members when
 * reading.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.vehicle;

/// <summary>A 2-vector as {"x":..,"y":..}, the shape other players expect; anything else is refused.</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a 2-vector must be an object");
        // A missing member stays 0 and a repeated one keeps its last value: {"x":3} gives (3, 0).
        var v = Vector2.Zero;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return v;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad 2-vector");
            // Compared before the next Read moves on to the value; case matters, so "X" counts as
            // unknown.
            bool isX = reader.ValueTextEquals("x"u8), isY = reader.ValueTextEquals("y"u8);
            reader.Read();
            // Skip jumps a whole nested object or array, so its closing brace can't end the loop
            // early.
            if (isX || isY)
            {
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("2-vector members must be numbers");
                float f = reader.GetSingle();
                if (isX) v.X = f; else v.Y = f;
            }
            else reader.Skip();
        }
        throw new JsonException("unterminated 2-vector");
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // WriteNumber throws on NaN or infinity.
        writer.WriteNumber("x"u8, value.X);
        writer.WriteNumber("y"u8, value.Y);
        writer.WriteEndObject();
    }
}
