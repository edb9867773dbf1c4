using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>
/// A plain "Result" screen over the gameplay: the outcome and a "Next" button. A win is booked (the level
/// index moves on) only when the player presses Next; then the next level, or the same one again after a
/// loss, is loaded.
/// </summary>
public sealed class ResultPlaceholder : Component
{
    public bool _isWin;
    [NonCloned] bool _done;

    public static Entity Build(bool isWin)
    {
        var root = new Entity(GameplayScreens.RESULT_SCENE_NAME);
        root.Add<Canvas>(c => c.SortOrder = 100);
        var shade = new Entity("Backdrop", root.Transform);
        shade.Add<UiRect>().Stretch();
        shade.Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));

        var title = new Entity("Title", root.Transform);
        title.Add<UiRect>().Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 220f));
        title.Add<Text>(t =>
        {
            t.Value = isWin ? "You Win!" : "Try Again";
            t.FontSize = 130f;
            t.Color = isWin ? Color.Hex("#FFD84D") : Color.Hex("#FF8A7A");
            t.OutlineWidth = 6f;
        });

        var next = new Entity("Next", root.Transform);
        next.Add<UiRect>().Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(520f, 170f));
        next.Add<Image>(i => { i.Color = Color.Hex("#3BC45B"); i.CornerRadius = 60f; });
        var button = next.Add<Button>();
        var label = new Entity("Label", next.Transform);
        label.Add<UiRect>().Stretch();
        label.Add<Text>(t => { t.Value = "Next"; t.FontSize = 80f; t.OutlineWidth = 4f; });

        var screen = root.Add<ResultPlaceholder>(r => r._isWin = isWin);
        button.OnClick.AddListener(screen.Next);
        return root;
    }

    public void Next()
    {
        if (_done) return;
        _done = true;
        if (_isWin) UserProgressManager.Instance.CompleteLevel(true);
        GameplayScreens.Reload();
    }
}
