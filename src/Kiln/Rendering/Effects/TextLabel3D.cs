using System.Numerics;
using System.Text;

namespace Kiln.Rendering;

/// <summary>
/// Bold text floating at its entity (plus <see cref="Offset"/>), always facing the camera and sized in
/// world units, with an outline for readability. The text is encoded once per change, so a counter that
/// calls <see cref="SetNumber"/> every frame costs nothing until the number changes.
/// </summary>
public sealed class TextLabel3D : Component
{
    // Null while a number is shown and nobody has asked for it as text: counting up makes no strings.
    string? text = "";
    [NonCloned] byte[] utf8 = new byte[NumberBytes];
    [NonCloned] int cachedNumber = int.MinValue;
    [NonCloned] bool cachedPlus;

    public Color Color = Color.White;
    public Color OutlineColor = Color.Hex("#2B2140");
    /// <summary>Outline thickness as a fraction of the letter height (0 = none).</summary>
    public float Outline = 0.08f;
    /// <summary>Letter height in world units.</summary>
    public float Size = 0.8f;
    public Vector3 Offset;
    /// <summary>Letter height never drops below this many pixels (far labels stay readable).</summary>
    public float MinPixelHeight = 14f;
    /// <summary>Grows and shrinks with the entity's scale, as a sign on an object would; gone at scale 0.</summary>
    public bool ScaleWithEntity;

    // Room for any int with its sign and a plus, and the terminating zero: numbers never grow the buffer.
    const int NumberBytes = 13;

    public string Text
    {
        get => text ??= (cachedPlus && cachedNumber > 0 ? "+" : "") + cachedNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        set
        {
            value ??= "";
            if (text != null && value == text) return;
            text = value;
            cachedNumber = int.MinValue;
            Encode();
        }
    }

    /// <summary>
    /// Shows a whole number, written straight into the label's bytes: no allocation once they have room.
    /// <paramref name="plusSign"/> writes a gain as "+14".
    /// </summary>
    public void SetNumber(int value, bool plusSign = false)
    {
        if (value == cachedNumber && plusSign == cachedPlus && text == null) return;
        cachedNumber = value;
        cachedPlus = plusSign;
        text = null;
        int at = 0;
        if (plusSign && value > 0) utf8[at++] = (byte)'+';
        else if (value < 0) utf8[at++] = (byte)'-';
        // The sign is ours: the runtime's first negative number makes its sign string, mid-level.
        uint magnitude = value < 0 ? (uint)(-(long)value) : (uint)value;
        magnitude.TryFormat(utf8.AsSpan(at), out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        utf8[at + n] = 0;
        Version++;
    }

    void Encode()
    {
        text ??= "";
        int n = Encoding.UTF8.GetByteCount(text);
        if (utf8.Length < n + 1) utf8 = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, utf8, 0);
        utf8[n] = 0;
        Version++;
    }

    /// <summary>Null-terminated UTF-8 of <see cref="Text"/> for the font code (the buffer may be longer).</summary>
    internal byte[] Utf8 => utf8;
    internal int Version;

    public Vector3 WorldPosition => Transform.Position + Offset;

    /// <summary>How much of its size the label shows: 1, or the entity's scale when it scales with it.</summary>
    public float SizeFactor => ScaleWithEntity ? MathF.Max(0f, Transform.LossyScale.Y) : 1f;

    protected override void OnEnabled()
    {
        // A copy brings its text but not its bytes.
        if (!string.IsNullOrEmpty(text) && utf8[0] == 0) Encode();
        RenderWorld.Of(Entity.Engine!).Labels.Add(this);
    }

    protected override void OnDisabled() => RenderWorld.Of(Entity.Engine!).Labels.Remove(this);
}
