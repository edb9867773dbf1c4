using Kiln;

/// <summary>Physics layers and masks every gameplay part uses to recognise what it touches.</summary>
public static class GameConsts
{
    public static readonly int GROUND_LAYER;
    public static readonly int BRICK_lAYER;
    public static readonly int CONTAINER_LAYER;
    public static readonly int SHOOTABLE_LAYER;
    public static readonly int STICKMAN_LAYER;
    public static readonly int UI_3D_LAYER;
    public static readonly int UI_3D_NOLIGHT_LAYER;

    /// <summary>Objects on this layer are skipped by level scripts (markers, excluded meshes).</summary>
    public const int IGNORED_LAYER = Layers.IgnoreRaycast;

    // Layers 0, 9 and 10 can be stood on besides the ground.
    const int EXTRA_STANDABLE_MASK = 0x601;

    static GameConsts()
    {
        GROUND_LAYER = 6;
        BRICK_lAYER = 7;
        CONTAINER_LAYER = 8;
        SHOOTABLE_LAYER = 10;
        STICKMAN_LAYER = 13;
        UI_3D_LAYER = 3;
        UI_3D_NOLIGHT_LAYER = 14;
    }

    public static int GetGroundLayerMask() => 1 << GROUND_LAYER;

    public static int GetContainerLayerMask() => 1 << CONTAINER_LAYER;

    public static int GetStandableLayer() => (1 << GROUND_LAYER) | EXTRA_STANDABLE_MASK;

    /// <summary>Gives the game's layers their names (for logs and tools).</summary>
    public static void RegisterLayerNames()
    {
        Layers.SetName(UI_3D_LAYER, "UI3D");
        Layers.SetName(GROUND_LAYER, "Ground");
        Layers.SetName(BRICK_lAYER, "Brick");
        Layers.SetName(CONTAINER_LAYER, "Container");
        Layers.SetName(9, "Standable");
        Layers.SetName(SHOOTABLE_LAYER, "Shootable");
        Layers.SetName(STICKMAN_LAYER, "Stickman");
        Layers.SetName(UI_3D_NOLIGHT_LAYER, "UI3DNoLight");
    }
}
