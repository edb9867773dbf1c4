using Kiln;

/// <summary>
/// Registers the procedural rigs as templates: "Rigs/Stickman", "Rigs/Dino_Rex", "Rigs/Dino_Trike",
/// "Rigs/Dino_Stego", "Rigs/Egg", "Rigs/Brick", "Rigs/Crown", "Rigs/Fence", "Rigs/Tree", "Rigs/Rock".
/// Each template is built on its first load.
/// </summary>
public static class RigLibrary
{
    public const string Stickman = "Rigs/Stickman";
    public const string Egg = "Rigs/Egg";
    public const string Brick = "Rigs/Brick";
    public const string Crown = "Rigs/Crown";
    public const string Fence = "Rigs/Fence";
    public const string Tree = "Rigs/Tree";
    public const string Rock = "Rigs/Rock";

    public static string Dino(DinoKind kind) => "Rigs/" + DinoRig.TemplateName(kind);

    /// <summary>
    /// Registers every rig. No "done" flag: registering a name again sets the same builder, so a second
    /// caller (another test engine's thread) never returns before the names are there.
    /// </summary>
    public static void Register()
    {
        Assets.RegisterTemplate(Stickman, StickmanRig.Build);
        foreach (var kind in Enum.GetValues<DinoKind>())
        {
            var k = kind;
            Assets.RegisterTemplate(Dino(k), () => DinoRig.Build(k));
        }
        Assets.RegisterTemplate(Egg, PropRigs.BuildEgg);
        Assets.RegisterTemplate(Brick, PropRigs.BuildBrick);
        Assets.RegisterTemplate(Crown, PropRigs.BuildCrown);
        Assets.RegisterTemplate(Fence, PropRigs.BuildFence);
        Assets.RegisterTemplate(Tree, PropRigs.BuildTree);
        Assets.RegisterTemplate(Rock, PropRigs.BuildRock);
    }
}
