/*
 * Fills an obstacle's top with brick holders by walking a grid over the renderer's world bounds
 * and casting a sphere down at each point. A holder is placed only where the cast meets this
 * obstacle's own collider first.
 */
using System.Numerics;
using Kiln;
using Kiln.Physics;
using Kiln.Rendering;

/// <summary>An obstacle whose top carries bricks in a grid.</summary>
public sealed class GroundComponentController : Component
{
    public bool _canGenerateBrick = true;
    public Vector2 _brickDistance = new(2f, 2f);

    public bool GetCanGenerateBrick() => _canGenerateBrick;

    /// <summary>Places brick holders on this obstacle's top, as its children. Returns how many.</summary>
    public int GenerateBricksOnObstacle(Entity? brickHolderTemplate)
    {
        if (!_canGenerateBrick || brickHolderTemplate == null) return 0;
        var renderer = Get<MeshRenderer>();
        var own = Get<Collider>();
        if (renderer == null || own == null)
        {
            Log.Warning($"'{Name}' carries bricks but has no mesh or collider");
            return 0;
        }
        var b = renderer.WorldBounds;
        // The floor of 0.1 keeps the loops below advancing when a distance is zero or negative.
        float sx = MathF.Max(0.1f, _brickDistance.X), sz = MathF.Max(0.1f, _brickDistance.Y);
        int placed = 0;
        // The grid stays one step inside each edge: bounds from 0 to 10 with a step of 2 give 2,
        // 4, 6 and 8.
        for (float x = b.Min.X + sx; x <= b.Max.X - sx; x += sx)
            for (float z = b.Min.Z + sz; z <= b.Max.Z - sz; z += sz)
            {
                var origin = new Vector3(x, b.Max.Y + 5f, z);
                if (!Kiln.Physics.Physics.SphereCast(origin, 2f, -Vector3.UnitY, out var hit, 6f, GameConsts.GetGroundLayerMask())) continue;
                // Something else covers this point, so no brick goes here.
                if (hit.Collider != own) continue;
                var holder = Entity.Instantiate(brickHolderTemplate, Transform);
                holder.Transform.Position = hit.Point + new Vector3(0f, 0.35f, 0f);
                holder.Transform.Rotation = Quaternion.Identity;
                placed++;
            }
        return placed;
    }
}
