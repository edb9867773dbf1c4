using Kiln.Rendering;

/// <summary>
/// Material slot convention of every procedural rig: slot 0 is the body colour, slot 1 the detail colour
/// (hands, feet, claws, spikes, brick studs). Recolour a rig by setting these slots (or their colour
/// overrides) on each of its <see cref="MeshRenderer"/>s; renderers named "Eyes" keep their own materials.
/// </summary>
public static class RigSlots
{
    public const int Body = 0;
    public const int Detail = 1;
    public const string EyesName = "Eyes";
}
