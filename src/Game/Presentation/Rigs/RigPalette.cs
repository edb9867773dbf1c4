/*
 * Holds one material object per coloured surface, created once and handed to the renderers by the
 * rig builders. Because the objects are shared, changing a property on one changes every renderer
 * that still uses it; to recolour a single rig, replace its slots or use colour overrides. The
 * props and the stickman pass their materials in slot order, body first and detail second.
 */
using Kiln;
using Kiln.Rendering;

/// <summary>Shared default materials of the rigs (shared, so identical parts batch together).</summary>
public static class RigPalette
{
    /// <summary>
    /// This pair also fills slots 0 and 1 of every head accessory, so a helmet band matches the
    /// hands and feet.
    /// </summary>
    public static readonly Material StickmanBody = new("Stickman Body", Color.Hex("#3D8BFF"));
    public static readonly Material StickmanDetail = new("Stickman Detail", Color.Hex("#2357C9"));
    /// <summary>
    /// Rim is set to 0 on both eye materials, unlike the others here, which leave it at its
    /// default.
    /// </summary>
    public static readonly Material EyeWhite = new("Eye White", Color.Hex("#FFFFFF")) { Rim = 0f };
    public static readonly Material EyePupil = new("Eye Pupil", Color.Hex("#1E1A2E")) { Rim = 0f };

    public static readonly Material RexSkin = new("Rex Skin", Color.Hex("#5CCB5F")) { SecondaryColor = Color.Hex("#E8F59A") };
    public static readonly Material RexDetail = new("Rex Detail", Color.Hex("#2E8C4A"));
    public static readonly Material TrikeSkin = new("Trike Skin", Color.Hex("#FF9F45")) { SecondaryColor = Color.Hex("#FFF1C9") };
    public static readonly Material TrikeDetail = new("Trike Detail", Color.Hex("#C4572B"));
    public static readonly Material StegoSkin = new("Stego Skin", Color.Hex("#A77BF3")) { SecondaryColor = Color.Hex("#F3E3FF") };
    public static readonly Material StegoDetail = new("Stego Detail", Color.Hex("#FF6FA8"));

    /// <summary>
    /// The whole shell and its eight pieces use this same pair, so the colours do not jump when one
    /// replaces the other.
    /// </summary>
    public static readonly Material EggShell = new("Egg Shell", Color.Hex("#FFF4E0")) { SecondaryColor = Color.Hex("#FFFFFF") };
    public static readonly Material EggSpots = new("Egg Spots", Color.Hex("#7ED0FF"));

    public static readonly Material BrickLight = new("Brick Light", Color.Hex("#FF5A5A"));
    public static readonly Material BrickDark = new("Brick Dark", Color.Hex("#D63A47"));

    /// <summary>
    /// Both crown materials emit a dark shade of their own hue, which keeps them from going black
    /// in shadow.
    /// </summary>
    public static readonly Material CrownGold = new("Crown Gold", Color.Hex("#FFC83D")) { EmissionColor = Color.Hex("#3A2A00") };
    public static readonly Material CrownGem = new("Crown Gem", Color.Hex("#FF3D6E")) { EmissionColor = Color.Hex("#400010") };

    public static readonly Material FenceWood = new("Fence Wood", Color.Hex("#FFFFFF"));
    public static readonly Material FencePost = new("Fence Post", Color.Hex("#E7DCCB"));
    public static readonly Material TreeLeaves = new("Tree Leaves", Color.Hex("#48C26A")) { SecondaryColor = Color.Hex("#2F9E57") };
    public static readonly Material TreeTrunk = new("Tree Trunk", Color.Hex("#9A6A4A"));
    public static readonly Material Rock = new("Rock", Color.Hex("#C9CFDD"));
}
