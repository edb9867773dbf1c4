using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Kiln.Services.Local;

/// <summary>
/// A remote-config template: one JSON object, key to value. Text values are taken as they are, numbers and
/// booleans as their JSON text, objects and arrays as compact JSON text (the callers parse those themselves).
/// Comments and trailing commas are allowed so the shipped file can explain its keys.
/// </summary>
public static class RemoteTemplate
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static bool TryParse(string text, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the template is a JSON {doc.RootElement.ValueKind}, not an object of keys";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.Null: break; // "no value": the caller's default applies
                    default: values[p.Name] = Compact(p.Value); break;
                }
            }
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            values.Clear();
            error = ex.Message;
            return false;
        }
    }

    static string Compact(JsonElement e)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            e.WriteTo(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
