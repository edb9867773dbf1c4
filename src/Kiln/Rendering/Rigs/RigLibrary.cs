namespace Kiln.Rendering.Rigs;

/// <summary>
/// Registers the procedural rigs as templates: "Rigs/Stickman", "Rigs/Dino_Rex", "Rigs/Dino_Trike",
/// "Rigs/Dino_Stego", "Rigs/Egg", "Rigs/Brick", "Rigs/Crown", "Rigs/Fence", "Rigs/Tree", "Rigs/Rock",
/// and the code-made icons as "Icons/{Name}". Each template is built on its first load.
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

    static readonly object Gate = new();
    static bool registered;

    public static void RegisterAll()
    {
        // Engines on parallel threads (tests) call this together; a caller must not go on before the rigs exist.
        lock (Gate)
        {
            if (registered) return;
            Register();
            registered = true;
        }
    }

    static void Register()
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
        Icons.Register();
    }
}
