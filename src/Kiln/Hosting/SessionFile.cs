/*
 * Keeps a recorded session as text: a JSON header on the first line, one line per frame, then
 * optionally a state line and an end line. For recording, Capture copies the polled input and
 * engine values into a SessionFrame, and Write turns that into a line. On the way back
 * SessionFile.Read checks the header, hands each frame line to SessionFrame.Parse and gives up at
 * the first bad one; Apply then feeds a frame's input into an InputState. Write and Parse must
 * agree on field order and count, and floats travel as raw bits so they come back exactly.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln.Input;

namespace Kiln.Hosting;

/// <summary>What a recorded session starts from: who recorded it, with which seed and options, and the saved data it found.</summary>
public sealed class SessionHeader
{
    /// <summary>
    /// Read accepts this format only, so a change to the line layout needs a new number here for
    /// older files to be told apart.
    /// </summary>
    public const int CurrentFormat = 1;

    [JsonPropertyName("session")] public int Format { get; set; } = CurrentFormat;
    [JsonPropertyName("version")] public string Version { get; set; } = "";
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("headless")] public bool Headless { get; set; }
    /// <summary>Service answers came back on worker threads (the window) rather than at their frame on the main thread.</summary>
    [JsonPropertyName("workerCallbacks")] public bool WorkerCallbacks { get; set; }
    /// <summary>The options the session was started with, as typed (the recording option left out).</summary>
    [JsonPropertyName("args")] public List<string> Args { get; set; } = new();
    /// <summary>The data folder's files as the session began (preferences, saves), by path relative to it.</summary>
    [JsonPropertyName("files")] public Dictionary<string, string> Files { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>One frame of a recorded session: its real time, the surface, focus, the input after polling, and the queued calls it ran.</summary>
public sealed class SessionFrame
{
    public float Delta;
    public int Width, Height;
    public bool Focused = true, Paused;
    /// <summary>
    /// The three arrays are indexed by the Key value and the file stores those indexes, so
    /// renumbering Key changes what existing recordings mean.
    /// </summary>
    public readonly bool[] KeyDown = new bool[(int)Key.Count];
    public readonly bool[] KeyPressed = new bool[(int)Key.Count];
    public readonly bool[] KeyReleased = new bool[(int)Key.Count];
    public Vector2 Pointer;
    public bool PointerDown, PointerPressed, PointerReleased;
    public float Scroll;
    public string Typed = "";
    public bool Pad;
    public Vector2 Stick;
    /// <summary>
    /// Bit b stands for the PadButton with value b: buttons 0 and 2 held give 5.
    /// </summary>
    public int PadDown, PadPressed;
    public int Posts;

    /// <summary>
    /// Call it once the frame's input is polled. Every field is overwritten, so one instance can
    /// serve frame after frame.
    /// </summary>
    public void Capture(InputState s, Engine engine)
    {
        var clock = engine.Clock;
        Delta = clock.RawDeltaTime;
        Width = engine.Screen.Width;
        Height = engine.Screen.Height;
        Focused = engine.App.IsFocused;
        Paused = engine.App.IsPaused;
        for (int k = 0; k < (int)Key.Count; k++)
        {
            KeyDown[k] = s.IsDown((Key)k);
            KeyPressed[k] = s.WasPressed((Key)k);
            KeyReleased[k] = s.WasReleased((Key)k);
        }
        Pointer = s.PointerPosition;
        PointerDown = s.PointerDown;
        PointerPressed = s.PointerPressed;
        PointerReleased = s.PointerReleased;
        Scroll = s.Scroll;
        Typed = s.Typed.Count == 0 ? "" : new string(s.Typed.ToArray());
        Pad = s.PadConnected;
        Stick = s.PadLeftStick;
        PadDown = PadPressed = 0;
        for (int b = 0; b < (int)PadButton.Count; b++)
        {
            if (s.IsPadDown((PadButton)b)) PadDown |= 1 << b;
            if (s.WasPadPressed((PadButton)b)) PadPressed |= 1 << b;
        }
        Posts = engine.MainThreadQueue.LastDrained;
    }

    /// <summary>Puts the polled input back as the source had set it, edges included (a press and release inside one frame too).</summary>
    public void Apply(InputState s)
    {
        s.BeginFrame();
        for (int k = 0; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            bool down = KeyDown[k];
            // The last SetKey only gives the level at the end of the frame, so a change that was
            // undone within it needs an extra call first. A key pressed and let go has pressed
            // true and down false: it is set to true here, then to false below. A key let go and
            // pressed again takes the reverse path.
            if (KeyPressed[k] && !down) s.SetKey(key, true);
            if (KeyReleased[k] && down) s.SetKey(key, false);
            s.SetKey(key, down);
        }
        if (PointerPressed && !PointerDown) s.SetPointer(Pointer, true);
        if (PointerReleased && PointerDown) s.SetPointer(Pointer, false);
        s.SetPointer(Pointer, PointerDown);
        if (Scroll != 0f) s.AddScroll(Scroll);
        foreach (var c in Typed) s.AddTyped(c);
        s.SetPad(Pad, Stick);
        for (int b = 0; b < (int)PadButton.Count; b++)
        {
            var button = (PadButton)b;
            bool down = (PadDown & (1 << b)) != 0;
            // No release mask is recorded for the pad, so a press is rebuilt by going up and then
            // down. That is needed when the button is still held from before, or was let go again
            // by the end of the frame; a plain new press is covered by the last call alone.
            if ((PadPressed & (1 << b)) != 0 && (s.IsPadDown(button) || !down))
            {
                s.SetPadButton(button, false);
                s.SetPadButton(button, true);
            }
            s.SetPadButton(button, down);
        }
    }

    // ---- the line: space-separated fields, floats as their exact bits ----

    internal void Write(StringBuilder sb)
    {
        // Field order and count must match Parse, which expects 12. An empty field is written as
        // '-' so that splitting on spaces still finds it. No line break is added here.
        Bits(sb, Delta).Append(' ');
        sb.Append(Width.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Height.ToString(CultureInfo.InvariantCulture)).Append(' ');
        sb.Append(Focused ? '1' : '0').Append(Paused ? '1' : '0').Append(' ');
        Keys(sb, KeyDown).Append(' ');
        Keys(sb, KeyPressed).Append(' ');
        Keys(sb, KeyReleased).Append(' ');
        Bits(sb, Pointer.X).Append(',');
        Bits(sb, Pointer.Y).Append(',');
        // Bit 1 is down, 2 pressed, 4 released: a fresh press still held gives 3, a click within
        // the frame 6.
        sb.Append((PointerDown ? 1 : 0) | (PointerPressed ? 2 : 0) | (PointerReleased ? 4 : 0)).Append(' ');
        Bits(sb, Scroll).Append(' ');
        if (Typed.Length == 0) sb.Append('-');
        for (int i = 0; i < Typed.Length; i++)
        {
            if (i > 0) sb.Append(',');
            // Each UTF-16 unit goes out as hex, so a typed space or comma cannot be taken for a
            // separator: "a," becomes 61,2c.
            sb.Append(((int)Typed[i]).ToString("x", CultureInfo.InvariantCulture));
        }
        sb.Append(' ');
        if (!Pad) sb.Append('-');
        else
        {
            Bits(sb, Stick.X).Append(',');
            Bits(sb, Stick.Y).Append(',');
            sb.Append(PadDown.ToString(CultureInfo.InvariantCulture)).Append(',').Append(PadPressed.ToString(CultureInfo.InvariantCulture));
        }
        sb.Append(' ').Append(Posts.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes the bit pattern as eight hex digits with no rounding: 1 becomes 3f800000. Float needs
    /// exactly that length.
    /// </summary>
    static StringBuilder Bits(StringBuilder sb, float f) =>
        sb.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));

    /// <summary>
    /// Lists the indexes of the set keys: 3 and 17 give "3,17", none gives "-".
    /// </summary>
    static StringBuilder Keys(StringBuilder sb, bool[] keys)
    {
        bool any = false;
        for (int k = 0; k < keys.Length; k++)
        {
            if (!keys[k]) continue;
            if (any) sb.Append(',');
            sb.Append(k.ToString(CultureInfo.InvariantCulture));
            any = true;
        }
        if (!any) sb.Append('-');
        return sb;
    }

    /// <summary>
    /// A broken rule here or in the helpers throws FormatException, the type Read catches and turns
    /// into an error with the line number.
    /// </summary>
    internal static SessionFrame Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length != 12) throw new FormatException($"{f.Length} fields, not 12");
        var frame = new SessionFrame
        {
            Delta = Float(f[0]),
            Width = Int(f[1]),
            Height = Int(f[2]),
        };
        // Trim strips 0 and 1 from both ends, so anything left over is a foreign character: "10"
        // leaves nothing, "1x" leaves "x".
        if (f[3].Length != 2 || f[3].Trim('0', '1').Length != 0) throw new FormatException($"focus flags '{f[3]}'");
        frame.Focused = f[3][0] == '1';
        frame.Paused = f[3][1] == '1';
        ReadKeys(f[4], frame.KeyDown);
        ReadKeys(f[5], frame.KeyPressed);
        ReadKeys(f[6], frame.KeyReleased);
        var p = f[7].Split(',');
        if (p.Length != 3) throw new FormatException($"pointer '{f[7]}'");
        frame.Pointer = new Vector2(Float(p[0]), Float(p[1]));
        int flags = Int(p[2]);
        frame.PointerDown = (flags & 1) != 0;
        frame.PointerPressed = (flags & 2) != 0;
        frame.PointerReleased = (flags & 4) != 0;
        frame.Scroll = Float(f[8]);
        if (f[9] != "-")
        {
            var sb = new StringBuilder();
            foreach (var c in f[9].Split(','))
            {
                // Eight hex digits can come out negative, as ffffffff gives -1, so the lower bound
                // matters as well as the upper.
                if (!int.TryParse(c, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code) || code <= 0 || code > char.MaxValue)
                    throw new FormatException($"typed character '{c}'");
                sb.Append((char)code);
            }
            frame.Typed = sb.ToString();
        }
        if (f[10] != "-")
        {
            var g = f[10].Split(',');
            if (g.Length != 4) throw new FormatException($"pad '{f[10]}'");
            frame.Pad = true;
            frame.Stick = new Vector2(Float(g[0]), Float(g[1]));
            frame.PadDown = Int(g[2]);
            frame.PadPressed = Int(g[3]);
        }
        frame.Posts = Int(f[11]);
        // A delta of zero is allowed; NaN, infinite or negative is not, and the surface must be at
        // least 1 by 1.
        if (frame.Posts < 0 || frame.Width < 1 || frame.Height < 1 || !float.IsFinite(frame.Delta) || frame.Delta < 0f)
            throw new FormatException("a value out of range");
        return frame;
    }

    static void ReadKeys(string field, bool[] into)
    {
        if (field == "-") return;
        foreach (var k in field.Split(','))
        {
            int i = Int(k);
            if (i < 0 || i >= into.Length) throw new FormatException($"key {k}");
            into[i] = true;
        }
    }

    static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException($"'{s}' is no number");

    static float Float(string s) =>
        s.Length == 8 && int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int bits)
            ? BitConverter.Int32BitsToSingle(bits)
            : throw new FormatException($"'{s}' is no float");
}

/// <summary>A recorded session read back: its header, its frames, and the result line it ended on (if it got that far).</summary>
public sealed class SessionFile
{
    /// <summary>
    /// A frame line opens with eight hex digits and a space, so neither mark can be mistaken for
    /// one.
    /// </summary>
    public const string EndMark = "end ";
    public const string StateMark = "state ";

    public required SessionHeader Header { get; init; }
    public required List<SessionFrame> Frames { get; init; }
    public string? Result { get; init; }
    /// <summary>The state line the session ended on, whichever host ran it.</summary>
    public string? State { get; init; }

    /// <summary>
    /// Read takes the header from the first line alone, so the JSON must not be indented over
    /// several.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    internal static string HeaderLine(SessionHeader header) => JsonSerializer.Serialize(header, Json);

    /// <summary>Reads a session file; a missing, truncated or malformed one gives null and the reason.</summary>
    public static SessionFile? Read(string path, out string? error)
    {
        error = null;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path} could not be read: {ex.Message}";
            return null;
        }
        if (lines.Length == 0)
        {
            error = $"{path} is empty";
            return null;
        }
        SessionHeader? header;
        try { header = JsonSerializer.Deserialize<SessionHeader>(lines[0], Json); }
        catch (JsonException ex)
        {
            error = $"{path} is no recorded session (its first line: {ex.Message})";
            return null;
        }
        if (header == null || header.Format != SessionHeader.CurrentFormat || string.IsNullOrEmpty(header.Version))
        {
            error = header == null || header.Format == 0
                ? $"{path} is no recorded session"
                : $"{path} is a session of format {header.Format}; this build reads format {SessionHeader.CurrentFormat}";
            return null;
        }
        // An explicit null in the JSON replaces the default empty collection, so both are put back
        // here.
        header.Args ??= new List<string>();
        header.Files ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var frames = new List<SessionFrame>(lines.Length);
        string? result = null, state = null;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith(StateMark, StringComparison.Ordinal))
            {
                // With 10 lines the state belongs at index 8 and the end at 9. The index test
                // comes first, which keeps lines[i + 1] within the array. A State is thus only
                // returned together with a Result.
                if (i != lines.Length - 2 || !lines[i + 1].StartsWith(EndMark, StringComparison.Ordinal))
                {
                    error = $"{path}, line {i + 1}: the state line is not right before the end";
                    return null;
                }
                state = line[StateMark.Length..];
                continue;
            }
            if (line.StartsWith(EndMark, StringComparison.Ordinal))
            {
                // Nothing may follow the end line. A file that stops after a whole frame never
                // gets here and is returned with Result null.
                if (i != lines.Length - 1) { error = $"{path}, line {i + 1}: the end line is not the last"; return null; }
                result = line[EndMark.Length..];
                break;
            }
            try { frames.Add(SessionFrame.Parse(line)); }
            catch (FormatException ex)
            {
                error = $"{path}, line {i + 1}: not a frame ({ex.Message})";
                return null;
            }
        }
        return new SessionFile { Header = header, Frames = frames, Result = result, State = state };
    }
}
