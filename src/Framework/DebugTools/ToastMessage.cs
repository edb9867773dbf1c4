using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.UI;
using Farrowdale.Utils;

namespace Farrowdale.DebugTools;

/// <summary>
/// A short message over every screen ("ToastMessageCanvas"): it stays a few seconds of real time (pauses do
/// not hold it) or until its OK button is clicked, and survives screen loads. At most
/// <see cref="MaxVisible"/> show at once; a new one then replaces the oldest.
/// </summary>
public sealed class ToastMessage : Component
{
    public const string TemplateName = "ToastMessageCanvas";
    public const int SortOrder = 31500;
    public const int MaxVisible = 3;
    const int MaxChars = 240;
    const float Spacing = 230f;

    public Button? button;
    public Text? text;

    // Each game's toasts on screen, and whether it is making one now (toasts are made on the game's thread).
    sealed class GameToasts
    {
        public readonly List<ToastMessage> Live = new();
        public bool Showing;
    }

    static readonly EngineLocal<GameToasts> Games = new(_ => new GameToasts());
    static readonly SetUpOnce Registration = new();

    /// <summary>True while the current game makes a toast: lines logged meanwhile get none of their own.</summary>
    public static bool IsShowing => Games.CurrentOrNull?.Showing ?? false;

    /// <summary>The toasts on screen in the current game.</summary>
    public static int VisibleCount => Games.CurrentOrNull?.Live.Count ?? 0;

    /// <summary>Registers the built-in template unless the game has its own under <see cref="TemplateName"/>.</summary>
    public static void RegisterTemplate()
    {
        Registration.Run(static () =>
        {
            if (!Assets.Exists(TemplateName)) Assets.RegisterTemplate(TemplateName, Build);
        });
    }

    public static void ShowMessage(string message, float seconds)
    {
        var game = Games.CurrentIfRunning;
        if (game == null || game.Showing) return;
        game.Showing = true;
        try
        {
            RegisterTemplate();
            var template = Assets.Load<Entity>(TemplateName);
            if (template == null)
            {
                Log.Error("[No message prefab found] " + message);
                return;
            }
            var live = game.Live;
            live.RemoveAll(static t => t.IsDestroyed);
            if (live.Count >= MaxVisible)
            {
                live[0].Entity.Destroy();
                live.RemoveAt(0);
            }
            var toast = Entity.Instantiate(template).Get<ToastMessage>();
            if (toast == null)
            {
                Log.Error("[No message prefab found] " + message);
                return;
            }
            PlaceAbove(toast, live);
            live.Add(toast);
            toast.Setup(message, seconds);
        }
        finally { game.Showing = false; }
    }

    static void PlaceAbove(ToastMessage toast, List<ToastMessage> below)
    {
        var card = toast.Entity.Transform.Find("Card")?.Entity.Get<UiRect>();
        if (card == null) return;
        card.AnchoredPosition = card.AnchoredPosition + new Vector2(0f, -Spacing * below.Count);
    }

    protected override void OnCreate()
    {
        button ??= GetInChildren<Button>(true);
        button?.OnClick.AddListener(OnOkButtonClick);
        CommonFunctions.SetRootThenDontDestroy(Entity);
    }

    public void Setup(string message, float seconds)
    {
        if (text != null) text.Value = message.Length > MaxChars ? string.Concat(message.AsSpan(0, MaxChars), "…") : message;
        StartRoutine(CloseAfter(seconds));
    }

    IEnumerator CloseAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Entity.Destroy();
    }

    public void OnOkButtonClick() => Entity.Destroy();

    protected override void OnDestroyed()
    {
        button?.OnClick.RemoveListener(OnOkButtonClick);
        if (Entity.Engine is { } e && Games.TryGet(e, out var game)) game.Live.Remove(this);
    }

    /// <summary>The built-in toast: a dark card near the bottom with the message and an OK button.</summary>
    public static Entity Build()
    {
        var root = Entity.NewTemplate(TemplateName);
        root.Add<Canvas>(c => c.SortOrder = SortOrder);
        var toast = root.Add<ToastMessage>();

        var card = new Entity("Card", root.Transform);
        card.Add<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(980f, 200f), new Vector2(0.5f, 1f));
        card.Add<Panel>(p => { p.Color = new Color(0.12f, 0.13f, 0.18f, 0.92f); p.CornerRadius = 32f; });

        var label = new Entity("Text", card.Transform);
        label.Add<UiRect>().Stretch(36f, 20f, 240f, 20f);
        var text = label.Add<Text>(t =>
        {
            t.FontSize = 40f;
            t.MinFontSize = 22f;
            t.BestFit = true;
            t.Color = Color.Hex("#FFB4A8");
            t.Align = HorizontalAlign.Left;
        });

        var ok = Ui.Button(card.Transform, "OkButton", "OK", Color.Hex("#4F6BED"), fontSize: 48f, cornerRadius: 28f);
        ok.Get<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(180f, 120f), new Vector2(1f, 0.5f));

        toast.text = text;
        toast.button = ok;
        return root;
    }
}
