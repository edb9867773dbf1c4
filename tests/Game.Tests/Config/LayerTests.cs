/*
 * Checks the game's layer rules against the real physics, by casting rays and by dropping bodies.
 * Each case builds a small world, lays a static slab on one layer, and then either looks at it
 * through a mask or lets a ball fall on it. The cases name layers and masks as strings, which
 * Layer and Mask turn into the values from GameConsts.
 */
using System.Numerics;
using Kiln;
using Kiln.Physics;

namespace Game.Tests.Config;

/// <summary>What the game's layers meet: which casts see them and which bodies pass through each other.</summary>
public class LayerTests
{
    /// <summary>
    /// Gives a single layer for an entity, whereas Mask below gives a set of layers for a cast. An
    /// unknown name throws, so a misspelt case fails instead of testing the wrong layer.
    /// </summary>
    static int Layer(string name) => name switch
    {
        "Default" => Layers.Default,
        "Ground" => GameConsts.GROUND_LAYER,
        "Brick" => GameConsts.BRICK_lAYER,
        "Container" => GameConsts.CONTAINER_LAYER,
        "Shootable" => GameConsts.SHOOTABLE_LAYER,
        "Stickman" => GameConsts.STICKMAN_LAYER,
        "UI3D" => GameConsts.UI_3D_LAYER,
        _ => throw new ArgumentException(name),
    };

    static int Mask(string name) => name switch
    {
        "Standable" => GameConsts.GetStandableLayer(),
        "Ground" => GameConsts.GetGroundLayerMask(),
        "Container" => GameConsts.GetContainerLayerMask(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Applies the game's own collision pairs, on which the falling-body cases rest. The caller
    /// disposes the arena.
    /// </summary>
    static Arena World()
    {
        var arena = new Arena(seed: 1, ground: 0f, level: false);
        GameCollisionMatrix.Apply();
        return arena;
    }

    /// <summary>A 4 × 4 slab with its top at y = 0.</summary>
    static void Slab(int layer)
    {
        var e = new Entity("Slab") { Layer = layer };
        // Half of the 0.5 height is 0.25, so this centre puts the top at 0 and the underside at
        // -0.5.
        e.Transform.Position = new Vector3(0f, -0.25f, 0f);
        e.Add<BoxCollider>(b => b.Size = new Vector3(4f, 0.5f, 4f));
    }

    [Theory]
    [InlineData("Standable", "Ground", true)]
    [InlineData("Standable", "Default", true)]
    [InlineData("Standable", "Brick", false)]
    [InlineData("Standable", "Container", false)]
    [InlineData("Standable", "Stickman", false)]
    [InlineData("Ground", "Ground", true)]
    [InlineData("Ground", "Default", false)]
    [InlineData("Ground", "Brick", false)]
    [InlineData("Ground", "Container", false)]
    [InlineData("Container", "Container", true)]
    [InlineData("Container", "Ground", false)]
    public void A_cast_with_a_game_mask_sees_only_its_layers(string mask, string layer, bool seen)
    {
        using var w = World();
        Slab(Layer(layer));
        // No physics step has run since the slab was placed, so its position is handed to the
        // physics before the cast.
        Physics.SyncTransforms();
        // The ray starts at y = 5 and reaches down to -5, well through the slab, so a miss can
        // only come from the mask.
        Assert.Equal(seen, Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, Mask(mask), QueryTriggers.Ignore));
    }

    /// <summary>
    /// Stickman and Shootable appear both ways round, since a pair must behave the same whichever
    /// of the two is falling.
    /// </summary>
    [Theory]
    [InlineData("Stickman", "Ground", true)]
    [InlineData("Shootable", "Ground", true)]
    [InlineData("Container", "Ground", true)]
    [InlineData("Brick", "Ground", true)]
    [InlineData("Brick", "Brick", false)]
    [InlineData("Brick", "Container", false)]
    [InlineData("Brick", "Shootable", false)]
    [InlineData("Container", "Shootable", false)]
    [InlineData("Stickman", "Shootable", false)]
    [InlineData("Shootable", "Stickman", false)]
    [InlineData("UI3D", "Ground", false)]
    public void A_falling_body_lands_only_on_layers_it_collides_with(string body, string under, bool lands)
    {
        using var w = World();
        Slab(Layer(under));
        var ball = new Entity("Ball") { Layer = Layer(body) };
        ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
        ball.Add<SphereCollider>(s => s.Radius = 0.3f);
        ball.Add<Rigidbody>();
        // The ball has 1.2 units to fall before it touches the slab. Under earth-like gravity that
        // takes about half a second, which leaves the rest of the time to settle, or to drop far
        // below.
        w.Seconds(1.5f);
        float y = ball.Transform.Position.Y;
        // A ball of radius 0.3 rests with its centre near 0.3. One that passed through is clear of
        // the slab once its centre is below -0.5 - 0.3 = -0.8, so -1 cannot be mistaken for a ball
        // stuck inside.
        if (lands) Assert.InRange(y, 0.2f, 0.4f);
        else Assert.True(y < -1f, $"the {body} body should pass through the {under} slab, it is at {y}");
    }
}
