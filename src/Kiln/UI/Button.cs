namespace Kiln.UI;

/// <summary>A clickable control: <see cref="OnClick"/> fires once per press-and-release over it while interactable.</summary>
public sealed class Button : Selectable
{
    [NonCloned] public readonly UiEvent OnClick = new();

    /// <summary>How many times it clicked; handy for tests and debugging.</summary>
    public int ClickCount { get; private set; }

    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        ClickCount++;
        OnClick.Invoke();
    }

    /// <summary>Clicks it from code, as if the player had (ignored while not interactable).</summary>
    public void Click() => OnPointerClick(new PointerEvent());
}
