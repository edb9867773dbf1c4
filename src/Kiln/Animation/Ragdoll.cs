using System.Numerics;

namespace Kiln.Animation;

/// <summary>
/// A ragdoll stand-in for a rig. In <see cref="RagdollMode.Active"/> the joints of <see cref="Skeleton"/> below
/// this entity go limp: each joint (and a tip past every end joint) is a point mass under gravity, held to its neighbours
/// at bone length, kept above the ground plane, optionally pulled a little towards the animated pose
/// (<see cref="Stiffness"/>), and the joint rotations follow the points. Switching to
/// <see cref="RagdollMode.Disabled"/> blends the joints back to the animated pose over
/// <see cref="BlendBackTime"/>. Runs in <c>LateTick</c>, after the animator has posed the rig.
/// </summary>
public sealed class Ragdoll : Component
{
    const float Step = 1f / 60f;
    const int MaxStepsPerFrame = 4;
    const int Iterations = 6;
    const float PointRadius = 0.04f;

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    /// <summary>Share of velocity lost per second (air drag).</summary>
    public float Drag = 1.5f;
    /// <summary>0: fully limp. Above 0: each step pulls the points this share of the way to the animated pose.</summary>
    public float Stiffness;
    /// <summary>Horizontal speed kept by a point touching the ground per step (1 = ice, 0 = glue).</summary>
    public float GroundFriction = 0.6f;
    /// <summary>World height of the ground; null: the plane y = 0 of this rig (where its feet stand).</summary>
    public float? GroundHeight;
    /// <summary>Hold the root joint (the hips) where the animation puts it, or at <see cref="HipsAnchor"/>; the rest hangs from it.</summary>
    public bool PinHips;
    public Transform? HipsAnchor;
    public float BlendBackTime = 0.3f;
    /// <summary>The joints that go limp; null: those of the first animator at or below this entity.</summary>
    public RigSkeleton? Skeleton;

    [NonCloned] RagdollMode mode = RagdollMode.Disabled;
    [NonCloned] HashSet<string>? reported;

    // Skeleton, parents before children.
    [NonCloned] Transform[] joints = Array.Empty<Transform>();
    [NonCloned] int[] parentOf = Array.Empty<int>();
    [NonCloned] int[] primaryPoint = Array.Empty<int>();
    [NonCloned] int[] pairA = Array.Empty<int>(), pairB = Array.Empty<int>();
    [NonCloned] Vector3[] tipLocal = Array.Empty<Vector3>();
    [NonCloned] int[] tipOwner = Array.Empty<int>();
    [NonCloned] int[] linkA = Array.Empty<int>(), linkB = Array.Empty<int>();
    [NonCloned] float[] linkLength = Array.Empty<float>();

    // Points: joints first, then the tips.
    [NonCloned] Vector3[] pos = Array.Empty<Vector3>(), prev = Array.Empty<Vector3>(), target = Array.Empty<Vector3>();
    [NonCloned] Quaternion[] animatedWorld = Array.Empty<Quaternion>();

    // The animated pose, kept apart from what the ragdoll wrote, and the limp pose blended away from.
    [NonCloned] Quaternion[] baseRot = Array.Empty<Quaternion>(), writtenRot = Array.Empty<Quaternion>(), blendFromRot = Array.Empty<Quaternion>();
    [NonCloned] Vector3 baseRootPos, writtenRootPos, blendFromRootPos;
    [NonCloned] float accumulator, blend = 1f;
    [NonCloned] bool built, writing;
    [NonCloned] RigSkeleton skeleton = RigSkeleton.RootOnly;

    public RagdollMode Mode => mode;
    public bool IsActive => mode == RagdollMode.Active;
    /// <summary>True while the joints are still easing back to the animation after <see cref="SwitchToDisabled"/>.</summary>
    public bool IsBlendingBack => mode == RagdollMode.Disabled && writing;

    /// <summary>Goes limp from the pose shown, at rest.</summary>
    public void SwitchToActive()
    {
        if (mode == RagdollMode.Active) return;
        if (!EnsureBuilt()) return;
        mode = RagdollMode.Active;
        bool wasShowing = writing;
        if (wasShowing)
        {
            // Half-way through a blend back: start limp from what was drawn, not from the animation.
            for (int i = 0; i < joints.Length; i++) joints[i].LocalRotation = writtenRot[i];
            joints[0].LocalPosition = writtenRootPos;
            for (int i = 0; i < joints.Length; i++) pos[i] = joints[i].Position;
            for (int k = 0; k < tipOwner.Length; k++) pos[joints.Length + k] = joints[tipOwner[k]].TransformPoint(tipLocal[k]);
        }
        RefreshBase(restore: true);
        ReadAnimated();
        for (int i = 0; i < pos.Length; i++)
        {
            if (!wasShowing) pos[i] = target[i];
            prev[i] = pos[i];
        }
        accumulator = 0f;
        writing = true;
    }

    /// <summary>Eases the joints back to the animated pose.</summary>
    public void SwitchToDisabled()
    {
        if (mode == RagdollMode.Disabled) return;
        mode = RagdollMode.Disabled;
        // Blend from what was drawn last; the animator may already have rewritten the joints this frame.
        for (int i = 0; i < joints.Length; i++) blendFromRot[i] = writtenRot[i];
        blendFromRootPos = writtenRootPos;
        blend = BlendBackTime > 0f ? 0f : 1f;
    }

    public void SetMode(RagdollMode value)
    {
        if (value == RagdollMode.Active) SwitchToActive();
        else SwitchToDisabled();
    }

    /// <summary>Adds a change of velocity to every point (a knock); with a radius, points fade out with distance from <paramref name="point"/>.</summary>
    public void AddImpulse(Vector3 velocityChange, Vector3? point = null, float radius = 0f)
    {
        if (mode != RagdollMode.Active) return;
        for (int i = 0; i < pos.Length; i++)
        {
            float w = 1f;
            if (point.HasValue && radius > 0f) w = 1f - KMath.Clamp01(Vector3.Distance(pos[i], point.Value) / radius);
            prev[i] -= velocityChange * (w * Step);
        }
    }

    /// <summary>World position of a joint's point while active (for tests and effects); the joint's position otherwise.</summary>
    public Vector3 GetPointPosition(string part)
    {
        if (!EnsureBuilt()) return Transform.Position;
        var name = part;
        for (int i = 0; i < joints.Length; i++)
            if (joints[i].Name == name) return mode == RagdollMode.Active ? pos[i] : joints[i].Position;
        return Transform.Position;
    }

    /// <summary>Finds the joints again (after the rig was rebuilt).</summary>
    public void Rebuild()
    {
        built = false;
        if (mode == RagdollMode.Active) { mode = RagdollMode.Disabled; writing = false; }
        EnsureBuilt();
    }

    // Its joint data is made with the character, so its first fall (often many at once, as a fight begins) makes none.
    protected override void OnFirstFrame() => EnsureBuilt();

    protected override void LateTick()
    {
        if (!writing || joints.Length == 0) return;
        for (int i = 0; i < joints.Length; i++)
            if (joints[i].Entity.IsDestroyed) { Rebuild(); return; }

        if (mode == RagdollMode.Active)
        {
            RefreshBase(restore: true);
            ReadAnimated();
            accumulator += Time.DeltaTime;
            int steps = 0;
            while (accumulator >= Step && steps < MaxStepsPerFrame)
            {
                Simulate();
                accumulator -= Step;
                steps++;
            }
            if (accumulator > Step) accumulator = 0f;
            ApplyPoints();
            return;
        }

        // Blending back: from the frozen limp pose to the live animation.
        RefreshBase(restore: false);
        blend = BlendBackTime > 0f ? MathF.Min(1f, blend + Time.DeltaTime / BlendBackTime) : 1f;
        float w = KMath.SmoothStep(0f, 1f, blend);
        for (int i = 0; i < joints.Length; i++)
        {
            var rot = Quaternion.Slerp(blendFromRot[i], baseRot[i], w);
            joints[i].LocalRotation = rot;
            writtenRot[i] = joints[i].LocalRotation;
        }
        joints[0].LocalPosition = Vector3.Lerp(blendFromRootPos, baseRootPos, w);
        writtenRootPos = joints[0].LocalPosition;
        if (blend >= 1f)
        {
            // Hand the joints back exactly as animated.
            for (int i = 0; i < joints.Length; i++) joints[i].LocalRotation = baseRot[i];
            joints[0].LocalPosition = baseRootPos;
            writing = false;
        }
    }

    // The animator rewrites the joints every frame; a joint still showing what we wrote last was not
    // rewritten (no animator, or it skips that part), so its animated pose is the one we kept.
    void RefreshBase(bool restore)
    {
        for (int i = 0; i < joints.Length; i++)
        {
            var t = joints[i];
            if (!writing || t.LocalRotation != writtenRot[i]) baseRot[i] = t.LocalRotation;
            else if (restore) t.LocalRotation = baseRot[i];
        }
        var root = joints[0];
        if (!writing || root.LocalPosition != writtenRootPos) baseRootPos = root.LocalPosition;
        else if (restore) root.LocalPosition = baseRootPos;
    }

    void ReadAnimated()
    {
        for (int i = 0; i < joints.Length; i++)
        {
            target[i] = joints[i].Position;
            animatedWorld[i] = joints[i].Rotation;
        }
        for (int k = 0; k < tipOwner.Length; k++)
            target[joints.Length + k] = joints[tipOwner[k]].TransformPoint(tipLocal[k]);
        if (PinHips && HipsAnchor != null && !HipsAnchor.Entity.IsDestroyed) target[0] = HipsAnchor.Position;
    }

    void Simulate()
    {
        float keep = MathF.Max(0f, 1f - Drag * Step);
        var g = Gravity * (Step * Step);
        for (int i = 0; i < pos.Length; i++)
        {
            var p = pos[i];
            pos[i] = p + (p - prev[i]) * keep + g;
            prev[i] = p;
        }
        float pull = KMath.Clamp01(Stiffness);
        if (pull > 0f)
            for (int i = 0; i < pos.Length; i++) pos[i] += (target[i] - pos[i]) * pull;

        float ground = (GroundHeight ?? Transform.Position.Y) + PointRadius;
        for (int it = 0; it < Iterations; it++)
        {
            for (int l = 0; l < linkA.Length; l++)
            {
                int a = linkA[l], b = linkB[l];
                var d = pos[b] - pos[a];
                float len = d.Length();
                if (len < 1e-6f) continue;
                var corr = d * ((len - linkLength[l]) / len * 0.5f);
                bool aPinned = a == 0 && PinHips;
                if (aPinned) pos[b] -= corr * 2f;
                else { pos[a] += corr; pos[b] -= corr; }
            }
            if (PinHips) pos[0] = target[0];
            for (int i = 0; i < pos.Length; i++)
            {
                if (pos[i].Y >= ground) continue;
                pos[i].Y = ground;
                // Friction: the point keeps only part of its sideways slide.
                var slide = pos[i] - prev[i];
                prev[i].X = pos[i].X - slide.X * GroundFriction;
                prev[i].Z = pos[i].Z - slide.Z * GroundFriction;
                if (prev[i].Y < ground) prev[i].Y = ground;
            }
        }
    }

    void ApplyPoints()
    {
        int n = joints.Length;
        joints[0].Position = pos[0];
        for (int i = 0; i < n; i++)
        {
            int c = primaryPoint[i];
            if (c < 0) { writtenRot[i] = joints[i].LocalRotation; continue; }
            var animDir = target[c] - target[i];
            var simDir = pos[c] - pos[i];
            Quaternion delta;
            if (pairA[i] >= 0)
                delta = PoseMath.Align(animDir, target[pairB[i]] - target[pairA[i]], simDir, pos[pairB[i]] - pos[pairA[i]]);
            else
                delta = PoseMath.FromTo(animDir, simDir);
            var world = Quaternion.Normalize(delta * animatedWorld[i]);
            joints[i].LocalRotation = PoseMath.ToLocal(joints[i].Parent, world);
            writtenRot[i] = joints[i].LocalRotation;
        }
        writtenRootPos = joints[0].LocalPosition;
    }

    // ---- skeleton ----

    bool EnsureBuilt()
    {
        if (built) return joints.Length > 0;
        built = true;
        skeleton = Skeleton ?? Entity.GetInChildren<Animator>(true)?.Controller?.Skeleton ?? RigSkeleton.RootOnly;
        var found = new List<(Transform t, int slot, int parent)>();
        Collect(Transform, -1, found);
        if (found.Count == 0)
        {
            ReportOnce("\0nojoints", $"Ragdoll on '{Name}' found no rig joints below it; it does nothing");
            joints = Array.Empty<Transform>();
            return false;
        }
        // Only the first root chain (the hips of a biped, the body of a quadruped) is simulated.
        int n = 1;
        while (n < found.Count && found[n].parent >= 0) n++;
        joints = new Transform[n];
        parentOf = new int[n];
        var slot = new int[n];
        for (int i = 0; i < n; i++) { joints[i] = found[i].t; parentOf[i] = found[i].parent; slot[i] = found[i].slot; }

        primaryPoint = new int[n];
        pairA = new int[n];
        pairB = new int[n];
        var tips = new List<(int owner, Vector3 local)>();
        var links = new List<(int, int)>();
        for (int i = 0; i < n; i++)
        {
            primaryPoint[i] = -1; pairA[i] = -1; pairB[i] = -1;
            int best = -1;
            for (int k = 0; k < n; k++)
                if (parentOf[k] == i && (best < 0 || slot[k] < slot[best])) best = k;
            if (best >= 0) primaryPoint[i] = best;
            foreach (var (l, r) in skeleton.BracePairs)
            {
                int a = ChildWithSlot(i, l, slot), b = ChildWithSlot(i, r, slot);
                if (a < 0 || b < 0) continue;
                pairA[i] = a; pairB[i] = b;
                // Bracing links keep the torso a rigid triangle between the pair and the main child.
                links.Add((a, b));
                if (best >= 0 && best != a && best != b) { links.Add((best, a)); links.Add((best, b)); }
                break;
            }
            if (parentOf[i] >= 0) links.Add((parentOf[i], i));
            if (best < 0 && parentOf[i] >= 0)
            {
                // An end joint gets a tip half a parent bone further on, so its own rotation can swing too.
                var t = joints[i];
                var along = t.Position - joints[parentOf[i]].Position;
                // Feet point their toes forward; anything else carries on along its bone.
                var tip = skeleton.IsToe(slot[i])
                    ? t.Position + Transform.Forward * 0.12f
                    : t.Position + along * 0.5f;
                tips.Add((i, t.InverseTransformPoint(tip)));
            }
        }
        tipOwner = new int[tips.Count];
        tipLocal = new Vector3[tips.Count];
        for (int k = 0; k < tips.Count; k++)
        {
            tipOwner[k] = tips[k].owner;
            tipLocal[k] = tips[k].local;
            primaryPoint[tips[k].owner] = n + k;
            links.Add((tips[k].owner, n + k));
        }
        int points = n + tips.Count;
        pos = new Vector3[points];
        prev = new Vector3[points];
        target = new Vector3[points];
        animatedWorld = new Quaternion[n];
        baseRot = new Quaternion[n];
        writtenRot = new Quaternion[n];
        blendFromRot = new Quaternion[n];
        for (int i = 0; i < n; i++) baseRot[i] = writtenRot[i] = blendFromRot[i] = joints[i].LocalRotation;

        for (int i = 0; i < n; i++) target[i] = joints[i].Position;
        for (int k = 0; k < tips.Count; k++) target[n + k] = joints[tipOwner[k]].TransformPoint(tipLocal[k]);
        linkA = new int[links.Count];
        linkB = new int[links.Count];
        linkLength = new float[links.Count];
        for (int l = 0; l < links.Count; l++)
        {
            linkA[l] = links[l].Item1;
            linkB[l] = links[l].Item2;
            linkLength[l] = Vector3.Distance(target[linkA[l]], target[linkB[l]]);
        }
        return true;
    }

    int ChildWithSlot(int parent, int wanted, int[] slot)
    {
        for (int k = 0; k < joints.Length; k++)
            if (parentOf[k] == parent && slot[k] == wanted) return k;
        return -1;
    }

    // Depth first, so parents come before their children; a nested ragdoll keeps its own joints.
    void Collect(Transform t, int parent, List<(Transform, int, int)> found)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Entity.Get<Ragdoll>() != null) continue;
            int slot = skeleton.SlotOf(c.Name);
            int me = parent;
            if (slot > 0)
            {
                me = found.Count;
                found.Add((c, slot, parent));
            }
            Collect(c, me, found);
        }
    }

    void ReportOnce(string key, string line)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(key)) Log.Warning(line);
    }
}
