using System.Numerics;
using Farrowdale.Quality;
using Kiln;
using Kiln.Rendering;
using Kiln.UI;
using S = FrontStyle;

/// <summary>
/// The graphics control of the settings screen: "Auto" (the game chooses, and lowers the level when frames drop)
/// or one of the four levels, which holds from then on. A level is applied at once. The line under it says what
/// runs now, and when the graphics driver cannot anti-alias, that the higher levels go without it.
/// </summary>
public sealed class QualityChoice : Component
{
    public const string AA_UNAVAILABLE = "Smooth edges (anti-aliasing) aren't available with this graphics driver.";
    static readonly string[] Labels = { "Auto", "Very low", "Low", "Medium", "High" };
    static readonly string[] AutoCaptions =
    {
        "Auto: the game chose Very low for this computer",
        "Auto: the game chose Low for this computer",
        "Auto: the game chose Medium for this computer",
        "Auto: the game chose High for this computer",
    };
    static readonly string[] RunCaptions =
    {
        "This run plays at Very low (--quality); your choice shows next time",
        "This run plays at Low (--quality); your choice shows next time",
        "This run plays at Medium (--quality); your choice shows next time",
        "This run plays at High (--quality); your choice shows next time",
    };
    const string ChosenCaption = "Kept as you set it";

    public List<Button> _segments = new();
    public List<Image> _fills = new();
    public List<Text> _labels = new();
    public Text? _caption;
    public Text? _note;

    [NonCloned] int _selected = -1;
    [NonCloned] bool _hooked;

    /// <summary>0 for "Auto", 1 to 4 for Very low to High.</summary>
    public int Selected => _selected;

    protected override void OnCreate()
    {
        Hook();
        Refresh();
    }

    void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        for (int i = 0; i < _segments.Count; i++)
        {
            int index = i;
            _segments[i].OnClick.AddListener(() => Choose(index));
        }
    }

    /// <summary>Shows what holds now: the player's level, or "Auto".</summary>
    public void Refresh()
    {
        var choice = GraphicQualityController.PlayerChoice;
        Show(choice is { } level ? 1 + (int)level : 0);
    }

    /// <summary>The player's pick: 0 lets the game choose, 1 to 4 holds that level and applies it now.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= Labels.Length) return;
        if (index == 0) GraphicQualityController.ClearPlayerChoice();
        else GraphicQualityController.SetPlayerChoice((QualityLevel)(index - 1));
        Log.Info("Graphics set to " + Labels[index] + " by the player");
        Show(index);
    }

    void Show(int index)
    {
        _selected = index;
        for (int i = 0; i < _fills.Count; i++) _fills[i].Enabled = i == index;
        for (int i = 0; i < _labels.Count; i++) _labels[i].Color = i == index ? Color.White : S.Ink;
        if (_caption != null)
        {
            var run = GraphicQualityController.RunOverride;
            _caption.Value = run is { } r ? RunCaptions[(int)r]
                : index == 0 ? AutoCaptions[(int)GraphicQualityController.CurrentQualityLevel]
                : ChosenCaption;
        }
        if (_note != null) _note.Entity.SetActive(!GraphicQualityController.AntiAliasingAvailable);
    }

    /// <summary>The control: a pale track of five segments, the chosen one filled, and its two lines below.</summary>
    public static QualityChoice Build(Transform parent, Vector2 position, float width)
    {
        var top = new Vector2(0.5f, 0f);
        var holder = Ui.Rect(parent, "QualityChoice");
        holder.Place(top, position, new Vector2(width, 230f), top);
        var track = Ui.Image(holder.Transform, "Track", S.Track, 50f);
        track.RaycastTarget = false;
        track.Rect.Place(top, Vector2.Zero, new Vector2(width, 100f), top);
        var segments = new List<Button>();
        var fills = new List<Image>();
        var labels = new List<Text>();
        float w = (width - 12f) / Labels.Length;
        for (int i = 0; i < Labels.Length; i++)
        {
            var seg = new Entity("Segment" + i, track.Transform);
            seg.Add<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(6f + i * w, 0f), new Vector2(w, 88f), new Vector2(0f, 0.5f));
            seg.Add<Image>(img => { img.Color = Color.Clear.WithAlpha(0.001f); img.CornerRadius = 44f; });
            var fill = Ui.Image(seg.Transform, "Fill", S.Chosen, 44f);
            fill.RaycastTarget = false;
            fill.Rect.Stretch();
            fill.Enabled = false;
            var label = Ui.Text(seg.Transform, "Label", Labels[i], 40f, S.Ink);
            label.Rect.Stretch(8f, 4f, 8f, 6f);
            label.Wrap = false;
            label.BestFit = true;
            label.MinFontSize = 24f;
            var button = seg.Add<Button>(b => { b.TargetGraphic = fill; b.PressScale = 0.96f; });
            seg.Add<ButtonClickFeedback>();
            segments.Add(button);
            fills.Add(fill);
            labels.Add(label);
        }
        var caption = Ui.Text(holder.Transform, "Caption", "", 36f, S.InkSoft);
        caption.Rect.Place(top, new Vector2(0f, 112f), new Vector2(width, 50f), top);
        caption.Wrap = false;
        caption.BestFit = true;
        caption.MinFontSize = 22f;
        var note = Ui.Text(holder.Transform, "AntiAliasNote", AA_UNAVAILABLE, 32f, S.InkSoft);
        note.Rect.Place(top, new Vector2(0f, 166f), new Vector2(width, 50f), top);
        note.Wrap = false;
        note.BestFit = true;
        note.MinFontSize = 20f;
        // Last, so it finds its segments when it comes alive.
        return holder.Entity.Add<QualityChoice>(c =>
        {
            c._segments = segments;
            c._fills = fills;
            c._labels = labels;
            c._caption = caption;
            c._note = note;
        });
    }
}
