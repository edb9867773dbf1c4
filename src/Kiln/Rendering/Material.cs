namespace Kiln.Rendering;

/// <summary>
/// Surface look shared by every renderer that uses it. <see cref="Color"/> and <see cref="EmissionColor"/>
/// can be tweened; to change one object only, use <see cref="MeshRenderer.SetColorOverride"/> or
/// <see cref="MeshRenderer.GetMaterialInstance"/>. Renderers with the same mesh and material draw in one batch.
/// </summary>
public sealed class Material
{
    static int nextId;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        Id = Interlocked.Increment(ref nextId);
    }

    public Material(string name) : this(name, Color.White) { }

    public int Id { get; }
    public string Name { get; set; }

    /// <summary>Main colour (the "_Color" of the surface).</summary>
    public Color Color { get; set; }

    /// <summary>Colour of the parts a mesh paints as secondary (vertex colour red 0), e.g. a lighter belly.</summary>
    public Color SecondaryColor { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Added light (the "_Emission" of the surface): black for none, white flashes.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Ignores the sun and shadows (flat silhouettes, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Alpha-blended, drawn after opaque objects without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>With <see cref="Transparent"/>: adds light instead of covering (sparks, glows).</summary>
    public bool Additive { get; set; }

    /// <summary>How strongly the rim light shows on this surface (0 none, 1 full).</summary>
    public float Rim { get; set; } = 1f;

    /// <summary>A separate copy that can be changed without touching this one.</summary>
    public Material Clone(string? name = null) => new(name ?? Name + " (Instance)", Color)
    {
        SecondaryColor = SecondaryColor,
        Texture = Texture,
        EmissionColor = EmissionColor,
        Unlit = Unlit,
        Transparent = Transparent,
        Additive = Additive,
        Rim = Rim,
    };

    public override string ToString() => $"Material({Name})";
}
