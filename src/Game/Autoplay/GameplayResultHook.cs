/// <summary>
/// Keeps one result listener on whichever gameplay screen is current: a retry or the next level opens a new one,
/// and the listener moves with it. Call <see cref="Follow"/> each frame and <see cref="Release"/> when done.
/// </summary>
public sealed class GameplayResultHook
{
    readonly Action<bool> onResult;
    GameplayController? hooked;

    public GameplayResultHook(Action<bool> onResult) => this.onResult = onResult;

    public void Follow()
    {
        var gameplay = GameplayController.Instance;
        if (gameplay == hooked) return;
        if (hooked != null) hooked.OnResultRequested -= onResult;
        if (gameplay != null) gameplay.OnResultRequested += onResult;
        hooked = gameplay;
    }

    public void Release()
    {
        if (hooked != null) hooked.OnResultRequested -= onResult;
        hooked = null;
    }
}
