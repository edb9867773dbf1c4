/*
 * Reads a vector from either a JSON array or an x/y/z object into a float array, and formats
 * components back as array text.
 */
using System.Text.Json;

/// <summary>Shared reading and writing of vector components.</summary>
public static class JsonVectors
{
    /// <summary>
    /// Expects the reader on the opening token and leaves it on the matching closing one, as a
    /// JsonConverter must.
    /// </summary>
    public static float[] ReadFloats(ref Utf8JsonReader reader, int count)
    {
        var v = new float[count];
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("vector components must be numbers");
                if (i < count) v[i] = reader.GetSingle();
                // Counts past the array's end too, so [1, 2, 3] with count 2 stores two values,
                // then fails reporting 3 found.
                i++;
            }
            if (i != count) throw new JsonException($"expected {count} vector components, found {i}");
            return v;
        }
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()?.ToLowerInvariant();
                reader.Read();
                int i = name switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
                // Unlike the array form, absent components stay 0: {"Y": 2} with count 3 gives 0,
                // 2, 0.
                if (i >= 0 && i < count) v[i] = reader.GetSingle();
            }
            return v;
        }
        throw new JsonException("expected a vector as [x, y, z]");
    }

    /// <summary>"[x, y, z]" on one line, so long lists of positions stay readable.</summary>
    public static string Format(params float[] values)
    {
        var sb = new System.Text.StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            // Decimal prints without an exponent; NaN or infinity makes this cast throw
            // OverflowException.
            decimal r = (decimal)Math.Round(values[i], 3, MidpointRounding.AwayFromZero);
            if (r == 0) r = 0; // no "-0"
            // A culture with decimal commas would blur the separators between components.
            sb.Append(r.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.Append(']').ToString();
    }
}
