using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its entity's transform with one material per sub-mesh (slot). Colour and
/// emission overrides per slot change this renderer only and keep batching (the shared material stays
/// untouched). The entity's layer decides which cameras see it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    /// <summary>Material per slot; a missing one draws with <see cref="RenderWorld.FallbackMaterial"/>.</summary>
    public Material?[] Materials = new Material?[1];
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    Color[] colorOverrides = Array.Empty<Color>();
    Color[] emissionOverrides = Array.Empty<Color>();
    byte[] overrideFlags = Array.Empty<byte>();
    bool[] ownsInstance = Array.Empty<bool>();

    [NonCloned] internal int WorldSlot = -1;

    const byte HasColor = 1, HasEmission = 2;

    public Material? SharedMaterial
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => SetMaterial(0, value);
    }

    public int SlotCount => Materials.Length;

    public Material? GetMaterial(int slot) => (uint)slot < (uint)Materials.Length ? Materials[slot] : null;

    public void SetMaterial(int slot, Material? material)
    {
        if (slot < 0) { Log.Warning($"MeshRenderer '{Name}': slot {slot} refused"); return; }
        if (slot >= Materials.Length) Array.Resize(ref Materials, slot + 1);
        Materials[slot] = material;
        if (slot < ownsInstance.Length) ownsInstance[slot] = false;
    }

    /// <summary>This renderer's own copy of a slot's material, made on first call (later calls return it).</summary>
    public Material GetMaterialInstance(int slot = 0)
    {
        if (slot < 0) slot = 0;
        if (slot >= Materials.Length) Array.Resize(ref Materials, slot + 1);
        if (slot >= ownsInstance.Length) Array.Resize(ref ownsInstance, Materials.Length);
        if (!ownsInstance[slot] || Materials[slot] == null)
        {
            Materials[slot] = (Materials[slot] ?? RenderWorld.FallbackMaterial).Clone();
            ownsInstance[slot] = true;
        }
        return Materials[slot]!;
    }

    /// <summary>Draws slot <paramref name="slot"/> in <paramref name="color"/> without changing its material.</summary>
    public void SetColorOverride(int slot, Color color)
    {
        if (!EnsureSlot(slot)) return;
        colorOverrides[slot] = color;
        overrideFlags[slot] |= HasColor;
    }

    public void ClearColorOverride(int slot)
    {
        if ((uint)slot < (uint)overrideFlags.Length) overrideFlags[slot] &= unchecked((byte)~HasColor);
    }

    public bool TryGetColorOverride(int slot, out Color color)
    {
        bool has = (uint)slot < (uint)overrideFlags.Length && (overrideFlags[slot] & HasColor) != 0;
        color = has ? colorOverrides[slot] : default;
        return has;
    }

    public void SetEmissionOverride(int slot, Color emission)
    {
        if (!EnsureSlot(slot)) return;
        emissionOverrides[slot] = emission;
        overrideFlags[slot] |= HasEmission;
    }

    public void ClearEmissionOverride(int slot)
    {
        if ((uint)slot < (uint)overrideFlags.Length) overrideFlags[slot] &= unchecked((byte)~HasEmission);
    }

    public void ClearOverrides() => Array.Clear(overrideFlags);

    /// <summary>Makes the per-slot override storage now, for a renderer that will be recoloured in play (a brick).</summary>
    public void ReserveOverrides()
    {
        if (Materials.Length > 0) EnsureSlot(Materials.Length - 1);
    }

    /// <summary>Colour this slot draws with now: the override or the material's.</summary>
    public Color GetDrawColor(int slot)
    {
        if ((uint)slot < (uint)overrideFlags.Length && (overrideFlags[slot] & HasColor) != 0) return colorOverrides[slot];
        return (GetMaterial(slot) ?? RenderWorld.FallbackMaterial).Color;
    }

    public Color GetDrawEmission(int slot)
    {
        if ((uint)slot < (uint)overrideFlags.Length && (overrideFlags[slot] & HasEmission) != 0) return emissionOverrides[slot];
        return (GetMaterial(slot) ?? RenderWorld.FallbackMaterial).EmissionColor;
    }

    bool EnsureSlot(int slot)
    {
        if (slot < 0 || slot > 63) { Log.Warning($"MeshRenderer '{Name}': slot {slot} refused"); return false; }
        if (slot >= overrideFlags.Length)
        {
            int n = Math.Max(slot + 1, Materials.Length);
            Array.Resize(ref colorOverrides, n);
            Array.Resize(ref emissionOverrides, n);
            Array.Resize(ref overrideFlags, n);
        }
        return true;
    }

    /// <summary>World-space box around the mesh (empty without a mesh).</summary>
    public Bounds WorldBounds => Mesh == null ? Bounds.Empty : Mesh.Bounds.Transform(Transform.LocalToWorld);

    protected override void OnEnabled() => RenderWorld.Of(Entity.Engine!).Add(this);
    protected override void OnDisabled() => RenderWorld.Of(Entity.Engine!).Remove(this);

    internal static Matrix4x4 ModelOf(Transform t) => t.LocalToWorld;
}
