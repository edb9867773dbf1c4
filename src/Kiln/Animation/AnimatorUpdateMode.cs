namespace Kiln.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: slow motion slows it, a time scale of 0 freezes it.</summary>
    Normal,
    /// <summary>Real frame time: keeps playing while the game is paused (menus, previews).</summary>
    UnscaledTime,
    /// <summary>Nothing advances it but <see cref="Animator.Step"/>.</summary>
    Manual,
}
