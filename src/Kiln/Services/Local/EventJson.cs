using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kiln.Services.Local;

/// <summary>Writes event parameters as one JSON object. One instance per thread; it reuses its buffer.</summary>
internal sealed class EventJson : IDisposable
{
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly ArrayBufferWriter<byte> buffer = new(1024);
    readonly Utf8JsonWriter writer;

    public EventJson() { writer = new Utf8JsonWriter(buffer, Options); }

    public string Parameters(ReadOnlySpan<AnalyticsParameter> parameters)
    {
        Begin();
        writer.WriteStartObject();
        foreach (ref readonly var p in parameters) Write(writer, p);
        writer.WriteEndObject();
        return End();
    }

    /// <summary>Starts a document the caller fills through <see cref="Writer"/> and ends with <see cref="End"/>.</summary>
    public Utf8JsonWriter Begin()
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        return writer;
    }

    public Utf8JsonWriter Writer => writer;

    public string End()
    {
        writer.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static void Write(Utf8JsonWriter w, in AnalyticsParameter p)
    {
        switch (p.Kind)
        {
            case AnalyticsValueKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
            case AnalyticsValueKind.Real:
                // JSON has no NaN or infinity; a broken measurement is stored as "no value".
                if (double.IsFinite(p.Real)) w.WriteNumber(p.Name, p.Real);
                else w.WriteNull(p.Name);
                break;
            default:
                if (p.Text == null) w.WriteNull(p.Name);
                else w.WriteString(p.Name, p.Text);
                break;
        }
    }

    /// <summary>Releases the writer; a later <see cref="Begin"/> takes it up again.</summary>
    public void Dispose() => writer.Dispose();

    /// <summary>Stored time text: UTC, milliseconds, sortable.</summary>
    public static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
