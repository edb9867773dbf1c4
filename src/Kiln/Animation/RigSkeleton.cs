namespace Kiln.Animation;

/// <summary>
/// The named joints a rig's clips pose, one slot each. Slot 0 is the animator's own transform (prop clips
/// pop, float and recoil it); slots 1 and up are parts found by name below it. Clips address slots by
/// number, so a skeleton is made once, next to the clips written for it, and never changes.
/// The ragdoll reads two hints from it: the left/right pairs that brace a torso, and the end joints
/// whose tip points forward (feet) rather than on along the bone.
/// </summary>
public sealed class RigSkeleton
{
    /// <summary>Most slots a skeleton may have (root included): a pose marks what it wrote in one 32-bit mask.</summary>
    public const int MaxSlots = 32;

    readonly string[] names;
    readonly (int Left, int Right)[] bracePairs;
    readonly bool[] toes;

    /// <summary>A skeleton with only the root: for animators that move nothing but themselves.</summary>
    public static readonly RigSkeleton RootOnly = new("Root", Array.Empty<string>());

    /// <param name="name">For log lines.</param>
    /// <param name="parts">Part names of slots 1 and up, in slot order.</param>
    /// <param name="bracePairs">Left/right part pairs under one parent (shoulders, hips) that the ragdoll holds apart.</param>
    /// <param name="toeParts">End parts whose ragdoll tip points along the rig's facing.</param>
    public RigSkeleton(string name, IReadOnlyList<string> parts, IReadOnlyList<(string Left, string Right)>? bracePairs = null,
        IReadOnlyList<string>? toeParts = null)
    {
        Name = name;
        int count = Math.Min(parts.Count, MaxSlots - 1);
        if (count < parts.Count)
            Log.Warning($"Rig skeleton '{name}' has {parts.Count + 1} slots; only the first {MaxSlots} are animated");
        names = new string[count + 1];
        names[0] = "";
        for (int i = 0; i < count; i++) names[i + 1] = parts[i];

        var pairs = new List<(int, int)>();
        if (bracePairs != null)
            foreach (var (l, r) in bracePairs)
            {
                int a = SlotOf(l), b = SlotOf(r);
                if (a > 0 && b > 0) pairs.Add((a, b));
                else Log.Warning($"Rig skeleton '{name}': brace pair '{l}' / '{r}' names a part it lacks; ignored");
            }
        this.bracePairs = pairs.ToArray();

        toes = new bool[names.Length];
        if (toeParts != null)
            foreach (var t in toeParts)
            {
                int s = SlotOf(t);
                if (s > 0) toes[s] = true;
                else Log.Warning($"Rig skeleton '{name}': toe part '{t}' is not one of its parts; ignored");
            }
    }

    public string Name { get; }

    /// <summary>Slots including the root.</summary>
    public int Count => names.Length;

    /// <summary>The part name of a slot ("" for the root and for slots out of range).</summary>
    public string NameOf(int slot) => slot > 0 && slot < names.Length ? names[slot] : "";

    /// <summary>The slot of a part name, or -1.</summary>
    public int SlotOf(string part)
    {
        for (int s = 1; s < names.Length; s++)
            if (names[s] == part) return s;
        return -1;
    }

    internal ReadOnlySpan<(int Left, int Right)> BracePairs => bracePairs;

    internal bool IsToe(int slot) => slot > 0 && slot < toes.Length && toes[slot];

    /// <summary>
    /// Finds every named part below <paramref name="root"/> (depth first, first match wins) into
    /// <paramref name="joints"/>, with the root itself in slot 0. Subtrees that carry their own
    /// <see cref="Animator"/> are skipped, so a rider's joints never bind to its mount. Missing parts stay null.
    /// </summary>
    public void Bind(Transform root, Transform?[] joints)
    {
        Array.Clear(joints);
        joints[0] = root;
        Walk(root, joints);
    }

    void Walk(Transform t, Transform?[] joints)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Entity.Get<Animator>() != null) continue;
            var name = c.Name;
            for (int j = 1; j < names.Length; j++)
                if (joints[j] == null && names[j] == name) { joints[j] = c; break; }
            Walk(c, joints);
        }
    }

    /// <summary>
    /// First part called <paramref name="name"/> at or below <paramref name="root"/> (depth first) that belongs
    /// to the rig's own animated model: the search passes one animator but never enters a second one below
    /// it, so a rider in the saddle is not mistaken for its mount.
    /// </summary>
    public static Transform? FindPart(Transform root, string name)
    {
        if (root.Name == name) return root;
        return FindPart(root, name, root.Entity.Get<Animator>() != null);
    }

    static Transform? FindPart(Transform t, string name, bool passedAnimator)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            bool animated = c.Entity.Get<Animator>() != null;
            if (animated && passedAnimator) continue;
            if (c.Name == name) return c;
            var found = FindPart(c, name, passedAnimator || animated);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => $"RigSkeleton({Name}, {Count} slots)";
}
