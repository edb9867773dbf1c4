using System.Numerics;
using Kiln;
using Kiln.UI;
using Farrowdale.Utils;

namespace Farrowdale.DebugTools;

/// <summary>
/// The frame-rate label: "FPS: 60", measured over <see cref="m_refreshTime"/> seconds of real time. Its texts
/// come from a table filled once per value, so the frame loop allocates nothing for it.
/// </summary>
public sealed class FPSCounter : Component
{
    public const int SortOrder = 31600;
    const int CachedValues = 1000;

    public Text? fps;
    public float m_refreshTime = 0.5f;
    public bool showFps = true;

    [NonCloned] int m_frameCounter;
    [NonCloned] float m_timeCounter;
    [NonCloned] float m_lastFramerate;
    [NonCloned] int shownValue = -1;

    static readonly string?[] Texts = new string?[CachedValues];

    public float LastFramerate => m_lastFramerate;

    /// <summary>Shows or hides the rate; hiding clears the label.</summary>
    public void ToggleFPS(bool on)
    {
        showFps = on;
        shownValue = -1;
        if (fps != null) fps.Value = "";
    }

    protected override void Tick()
    {
        if (!showFps) return;
        float dt = Entity.Engine!.Clock.RawDeltaTime;
        if (m_timeCounter < m_refreshTime)
        {
            m_timeCounter += dt;
            m_frameCounter++;
        }
        else
        {
            m_lastFramerate = m_timeCounter > 0f ? m_frameCounter / m_timeCounter : 0f;
            m_frameCounter = 0;
            m_timeCounter = 0f;
        }
        if (fps == null) return;
        int value = Math.Clamp((int)MathF.Round(m_lastFramerate), 0, CachedValues - 1);
        if (value == shownValue) return;
        shownValue = value;
        fps.Value = TextFor(value);
    }

    /// <summary>"FPS: {value}", made once per value.</summary>
    public static string TextFor(int value)
    {
        value = Math.Clamp(value, 0, CachedValues - 1);
        return Texts[value] ??= "FPS: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The label in the top-left corner over every screen, kept across screen loads; only in development builds (null otherwise).</summary>
    public static FPSCounter? ShowInDevBuild()
    {
        if (!DebugManager.IsDevBuild) return null;
        return Create();
    }

    public static FPSCounter Create()
    {
        var root = new Entity("FPSCounter");
        root.Add<Canvas>(c => c.SortOrder = SortOrder);
        var counter = root.Add<FPSCounter>();
        // In the strip above the screens' top row of buttons, so it never sits on one.
        var label = Ui.Text(root.Transform, "Label", TextFor(0), 30f, Color.White);
        label.Rect.Place(new Vector2(0f, 0f), new Vector2(20f, 4f), new Vector2(320f, 42f), new Vector2(0f, 0f));
        label.Align = HorizontalAlign.Left;
        label.Wrap = false;
        label.OutlineWidth = 3f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        counter.fps = label;
        CommonFunctions.SetRootThenDontDestroy(root);
        return counter;
    }
}
