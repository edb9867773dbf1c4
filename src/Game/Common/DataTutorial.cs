using Kiln;

/// <summary>What a tutorial cue points at: the character, the target and the tutorial step.</summary>
public sealed class DataTutorial
{
    public Transform? Character;
    public Transform? Target;
    public int StepTutor;

    public DataTutorial() { }

    public DataTutorial(Transform? character, Transform? target, int stepTutor)
    {
        Character = character;
        Target = target;
        StepTutor = stepTutor;
    }
}
