/*
 * Lays out a level's bricks and fence colliders in the editor. EditorSetUpBrick first clears the
 * old holders, then takes each Collect section in turn: it sets layers and colliders, places
 * bricks by sphere casts, and replaces the tall fence copies. Obstacles that carry bricks are
 * filled afterwards, and the map is painted last. The casts depend on the layers and colliders set
 * just before them, so that order must hold. Holders placed on the ground are also recorded in
 * _brickHolders.
 */
using System.Numerics;
using Kiln;
using Kiln.Physics;
using Kiln.Rendering;

public sealed partial class LevelController
{
    /// <summary>
    /// Marks the generated copies, so a later run can recognise them by name, leave them out of the
    /// mesh list and destroy them.
    /// </summary>
    public const string FENCE_COLLIDER_NAME = "Fence_Collider";
    const float FENCE_COLLIDER_HEIGHT_SCALE = 40f;
    const float CAST_RADIUS = 2f;
    const float BRICK_RAISE = 0.35f;

    /// <summary>
    /// The level-authoring tool: lays brick holders in a grid over the collect ground, clear of obstacles
    /// and of the stickmen's starting points, adds tall invisible colliders along fences and walls,
    /// fills brick-carrying obstacles and paints the map. Run on a level standing in a scene.
    /// Returns how many holders were placed.
    /// </summary>
    public int EditorSetUpBrick()
    {
        EditorClearBrick();
        Kiln.Physics.Physics.SyncTransforms();
        int placed = 0;
        var sections = Entity.GetAllInChildren<StageController>(includeInactive: true);
        var meshes = new List<MeshRenderer>();
        foreach (var section in sections)
        {
            if (section.StageGroundType != StageController.GroundType.Collect) continue;
            meshes.Clear();
            CollectMapMeshes(section.Entity, meshes);
            meshes.RemoveAll(static m => m.Entity.Name == FENCE_COLLIDER_NAME || m.Entity.IsDestroyed);

            foreach (var mesh in meshes)
            {
                var lower = mesh.Entity.Name.ToLowerInvariant();
                // The layer decides a mesh's part in the casts: a Default collider blocks bricks,
                // while the ground mask finds the surface to put them on.
                mesh.Entity.Layer = lower.Contains("ground") ? GameConsts.GROUND_LAYER : Layers.Default;
                Collider? collider = mesh.Get<Collider>();
                if (collider == null && (lower.Contains("ground") || lower.Contains("wall")) && mesh.Mesh != null)
                {
                    var (verts, idx) = MapMeshFactory.ColliderData(mesh.Mesh);
                    collider = mesh.Entity.Add<MeshCollider>(c => c.SetMesh(verts, idx));
                }
                if (collider != null) collider.Material = _mapPhysicsMaterial;
            }
            // Physics must know the new colliders and layers before the casts below.
            Kiln.Physics.Physics.SyncTransforms();
            // Each mesh is tried, fences included, but holders appear only where the ground cast
            // hits that mesh's own collider.
            foreach (var mesh in meshes) placed += GenerateBrickOnMeshes(mesh);

            // Old copies go before new ones are added, so repeated runs do not pile them up.
            DestroyFenceColliders(section.Entity);
            foreach (var mesh in meshes)
            {
                var lower = mesh.Entity.Name.ToLowerInvariant();
                if ((lower.Contains("fence") || lower.Contains("wall")) && mesh.Entity.Has<Collider>()) AddFenceCollider(mesh);
            }
        }

        foreach (var ground in Entity.GetAllInChildren<GroundComponentController>(includeInactive: true))
            placed += ground.GenerateBricksOnObstacle(_brickHolderPrefab);

        SetUpMapMaterials();
        return placed;
    }

    /// <summary>Forgets and destroys every brick holder of the level.</summary>
    public void EditorClearBrick()
    {
        // Holders are found through the hierarchy as well as the list, because those on obstacles
        // are never added to _brickHolders.
        _brickHolders.Clear();
        foreach (var holder in Entity.GetAllInChildren<BrickHolder>(includeInactive: true)) holder.Entity.Destroy();
    }

    /// <summary>
    /// Walks the section's tree with its own stack and does not go below a copy it destroys.
    /// </summary>
    static void DestroyFenceColliders(Entity section)
    {
        var stack = new List<Transform> { section.Transform };
        while (stack.Count > 0)
        {
            var t = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            if (t.Entity.Name == FENCE_COLLIDER_NAME) { t.Entity.Destroy(); continue; }
            for (int i = 0; i < t.ChildCount; i++) stack.Add(t.GetChild(i));
        }
    }

    static void AddFenceCollider(MeshRenderer fence)
    {
        var src = fence.Transform;
        // The copy stands beside the fence under the same parent, so copying the local values puts
        // it in the same place. Only its height differs: a Y scale of 1 becomes 40.
        var copy = Entity.Instantiate(fence.Entity, src.Parent);
        copy.Name = FENCE_COLLIDER_NAME;
        copy.Transform.LocalPosition = src.LocalPosition;
        copy.Transform.LocalRotation = src.LocalRotation;
        var s = src.LocalScale;
        copy.Transform.LocalScale = new Vector3(s.X, s.Y * FENCE_COLLIDER_HEIGHT_SCALE, s.Z);
        var r = copy.Get<MeshRenderer>();
        if (r != null) r.Enabled = false;
    }

    /// <summary>Places brick holders on one mesh in a grid of <c>_brickDistance</c>; returns how many.</summary>
    public int GenerateBrickOnMeshes(MeshRenderer mesh)
    {
        if (_brickHolderPrefab == null)
        {
            Log.Error($"Level '{Entity.Name}' has no brick holder template; no bricks placed");
            return 0;
        }
        var bounds = mesh.WorldBounds;
        if (bounds.IsEmpty) return 0;
        float minX = bounds.Min.X, maxX = bounds.Max.X, minZ = bounds.Min.Z, maxZ = bounds.Max.Z, top = bounds.Max.Y;

        var forbidden = new List<Vector3>();
        if (_playerData._stickmanPos != null) forbidden.Add(_playerData._stickmanPos.Position);
        // Inactive enemy markers keep no ground free, as their slots are unused.
        foreach (var slot in _enemyList)
            if (slot._stickmanPos != null && slot._stickmanPos.Entity.ActiveInHierarchy) forbidden.Add(slot._stickmanPos.Position);

        // Bricks stand clear of the pickups too: a gate or a magnet standing in a brick would hide it.
        var pickups = new List<(Vector3 At, float Radius)>();
        foreach (var item in Entity.GetAllInChildren<AbstractCollectableItem>(includeInactive: true))
            pickups.Add((item.Transform.Position, item.ClearRadius));

        // The floor of 0.1 gives a usable step even for a zero or negative distance.
        float sx = MathF.Max(0.1f, _brickDistance.X), sz = MathF.Max(0.1f, _brickDistance.Y);
        var parent = _brickHolder != null ? _brickHolder.Transform : Transform;
        int obstacleMask = 1 << Layers.Default, groundMask = GameConsts.GetGroundLayerMask();
        var down = -Vector3.UnitY;
        int placed = 0;
        // Along x the last column may sit on the edge; along z the last row stays one step inside.
        for (int ix = 1; minX + ix * sx <= maxX; ix++)
        {
            float x = minX + ix * sx;
            for (int iz = 1; minZ + iz * sz <= maxZ - sz; iz++)
            {
                float z = minZ + iz * sz;
                // The cast starts 100 above the top and travels 101, so the sphere's centre ends 1
                // below the top and its lowest point 3 below.
                var origin = new Vector3(x, top + 100f, z);
                // The sphere's radius keeps bricks clear of obstacles beside the point, not just
                // those directly over it.
                if (Kiln.Physics.Physics.SphereCast(origin, CAST_RADIUS, down, out _, 101f, obstacleMask)) continue;
                if (!Kiln.Physics.Physics.SphereCast(origin, CAST_RADIUS, down, out var hit, 101f, groundMask)) continue;
                // Only ground within 0.5 of the mesh's highest point takes bricks; lower steps are
                // passed over.
                if (MathF.Abs(hit.Point.Y - top) > 0.5f) continue;
                // A sphere can touch an edge away from its own centre line; a contact more than 1
                // unit to the side is rejected.
                float dx = hit.Point.X - x, dz = hit.Point.Z - z;
                if (dx * dx + dz * dz > 1f) continue;
                // Where ground meshes overlap, only the one that was hit gets the brick, so a spot
                // is not filled twice.
                if (hit.Collider == null || hit.Collider.Entity != mesh.Entity) continue;
                if (TooClose(hit.Point, forbidden, _distanceAwayFromContainer)) continue;
                if (NearPickup(hit.Point, pickups)) continue;

                var holder = Entity.Instantiate(_brickHolderPrefab, hit.Point + new Vector3(0f, BRICK_RAISE, 0f), Quaternion.Identity, parent);
                var bh = holder.Get<BrickHolder>();
                // A template without a BrickHolder is still placed and counted, but not recorded.
                if (bh != null) _brickHolders.Add(bh);
                placed++;
            }
        }
        Log.Info(string.Format("Spawned {0} items.", placed));
        return placed;
    }

    /// <summary>
    /// Measures on the ground plane only, so a pickup's height does not matter. With a radius of 3,
    /// an offset of (2, 2) gives 8 &lt; 9 and is too near; a point exactly on the radius is
    /// allowed.
    /// </summary>
    static bool NearPickup(Vector3 p, List<(Vector3 At, float Radius)> pickups)
    {
        foreach (var (at, r) in pickups)
        {
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz < r * r) return true;
        }
        return false;
    }

    /// <summary>
    /// Unlike the pickup test, this distance includes height.
    /// </summary>
    static bool TooClose(Vector3 p, List<Vector3> centres, float distance)
    {
        foreach (var c in centres)
            if (Vector3.Distance(p, c) < distance) return true;
        return false;
    }
}
