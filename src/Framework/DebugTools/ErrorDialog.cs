/*
 * Shows error text in a dialog on its own high-sorted canvas. Create builds the shade, card, label
 * and close button, then hands the label to errorText, which SetText and AddText write to. On its
 * first frame the dialog becomes a persistent root, so it stays until Close destroys its entity
 * and everything under it.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;
using Farrowdale.Utils;

namespace Farrowdale.DebugTools;

/// <summary>A plain dialog with error text over every screen; it survives screen loads until closed.</summary>
public sealed class ErrorDialog : Component
{
    public const int SortOrder = 31400;

    public Text? errorText;

    protected override void OnFirstFrame() => CommonFunctions.SetRootThenDontDestroy(Entity);

    public void SetText(string text)
    {
        // Without a label the text is dropped; null is shown as empty.
        if (errorText != null) errorText.Value = text ?? "";
    }

    public void AddText(string text)
    {
        if (errorText != null) errorText.Value += text;
    }

    public void Close() => Entity.Destroy();

    /// <summary>A dialog built in code: a card with the text and a close button.</summary>
    public static ErrorDialog Create(string text)
    {
        var root = new Entity("ErrorDialog");
        root.Add<Canvas>(c => c.SortOrder = SortOrder);
        var dialog = root.Add<ErrorDialog>();
        var shade = new Entity("Shade", root.Transform);
        shade.Add<UiRect>().Stretch(-2f, -2f, -2f, -2f);
        shade.Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        var card = Ui.Panel(root.Transform, "Card", Color.White, 40f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 1100f));
        var label = Ui.Text(card.Transform, "Text", text ?? "", 38f, Color.Hex("#2D3142"));
        // The 220 inset leaves room for the close button: its 48 margin and 140 height take 188,
        // so 32 remain between them.
        label.Rect.Stretch(48f, 48f, 48f, 220f);
        label.Align = HorizontalAlign.Left;
        label.VerticalAlign = VerticalAlign.Top;
        var close = Ui.Button(card.Transform, "Close", "Close", Color.Hex("#E5484D"), dialog.Close, 56f);
        close.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(420f, 140f), new Vector2(0.5f, 1f));
        dialog.errorText = label;
        return dialog;
    }
}
