using Kiln;
using Kiln.Physics;

/// <summary>Which of the game's layers never touch each other.</summary>
public static class GameCollisionMatrix
{
    /// <summary>Applies the game's pairs to the running engine's physics.</summary>
    public static void Apply()
    {
        // Shop previews live in their own little world.
        for (int l = 0; l < 32; l++)
        {
            Physics.IgnoreLayerCollision(GameConsts.UI_3D_LAYER, l);
            Physics.IgnoreLayerCollision(GameConsts.UI_3D_NOLIGHT_LAYER, l);
        }
        // Bricks are only ever picked up by stickmen; they never push or get pushed.
        Physics.IgnoreLayerCollision(GameConsts.BRICK_lAYER, GameConsts.BRICK_lAYER);
        Physics.IgnoreLayerCollision(GameConsts.BRICK_lAYER, GameConsts.CONTAINER_LAYER);
        Physics.IgnoreLayerCollision(GameConsts.BRICK_lAYER, GameConsts.SHOOTABLE_LAYER);
        // A dinosaur hatches inside its egg and rides over the stickmen it carries.
        Physics.IgnoreLayerCollision(GameConsts.CONTAINER_LAYER, GameConsts.SHOOTABLE_LAYER);
        Physics.IgnoreLayerCollision(GameConsts.STICKMAN_LAYER, GameConsts.SHOOTABLE_LAYER);
    }
}
