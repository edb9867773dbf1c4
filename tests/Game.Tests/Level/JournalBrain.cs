/*
 * Stands in for a real stickman in level tests: calls from the level become "call:who" lines in a
 * journal, and the answers are simple enough for a test to control. Tests set BricksLeft to hold
 * up or release the fight, and call GiveBody where a character is needed.
 */
using Kiln;

namespace Game.Tests.Level;

/// <summary>A stickman brain that only writes down what the level asks of it.</summary>
public sealed class JournalBrain : AbstractStickmanLogicController
{
    /// <summary>
    /// While this is null, calls are simply not noted.
    /// </summary>
    [NonCloned] public List<string>? Journal;
    public int BricksLeft;

    string Who => _isPlayer ? "player" : Name;

    void Note(string call) => Journal?.Add(call + ":" + Who);

    /// <summary>
    /// Makes no character, so a test that needs one has to call GiveBody after the setup.
    /// </summary>
    public override void SetUpStickman(SO_StickmanData? stickmanData, SO_ColorData? colorData, SO_ThemeData? themeData, bool isPlayer)
    {
        _isPlayer = isPlayer;
        _stickmanData = stickmanData;
        _colorData = colorData;
    }

    /// <summary>A bare body whose inventory lists <paramref name="picked"/> bricks picked up so far.</summary>
    public void GiveBody(int picked)
    {
        var body = new Entity("Body", Transform);
        // The offset keeps the body apart from the brain's own transform, so a position check can
        // tell which of the two is followed.
        body.Transform.LocalPosition = new System.Numerics.Vector3(2f, 0f, -0.5f);
        var inventory = new Entity("Inventory", body.Transform).Add<StickmanInventory>();
        for (int i = 0; i < picked; i++) inventory._bricksInInventory.Add(new Entity("Brick", inventory.Transform).Add<BrickController>());
        _character = body.Add<StickmanController>(c => c._inventory = inventory);
    }

    public override void StartCollect() { base.StartCollect(); Note("StartCollect"); }

    /// <summary>
    /// Preparing empties the stack at once; a test that wants a slow unloader sets BricksLeft again
    /// afterwards.
    /// </summary>
    public override void PrepareForFightPhase() { Note("Prepare"); BricksLeft = 0; }

    public override bool IsStickmanEmptyInventory() => BricksLeft <= 0;

    /// <summary>
    /// Completes within the call, so unboxing takes no time of its own.
    /// </summary>
    public override void UnBoxContainer(Action onCompleted) { Note("UnBox"); onCompleted(); }

    public override void FinishUnBoxContainer() => Note("Mount");

    public override void SetUpRagdollPhysics() => Note("Ragdoll");

    public override void StartFight() => Note("Fight");
}
