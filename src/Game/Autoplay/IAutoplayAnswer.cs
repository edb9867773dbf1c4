using Kiln;

/// <summary>A screen that an unattended run answers with a choice of its own instead of a random button.</summary>
public interface IAutoplayAnswer
{
    /// <summary>True while the screen waits for the player to choose.</summary>
    bool AwaitsAnswer { get; }

    /// <summary>Makes one choice, drawn from <paramref name="choices"/>.</summary>
    void Answer(RandomSource choices);
}
