/*
 * Checks from the style colours alone, without drawing, that HUD text keeps a contrast of at least
 * 4.5:1 with its fill. Colours go through Linear and Luminance into Contrast, and see-through
 * fills are first blended over white with Over. One test runs the listed pairs, the other reads
 * the rank colours from a leaderboard it builds.
 */
using Kiln;

namespace Game.Tests.Hud;

public class HudContrastTests
{
    static double Linear(float c) => c <= 0.04045f ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// The top colour is made opaque before the blend, so its alpha counts once, as the weight.
    /// </summary>
    static Color Over(Color top, Color under) => Color.Lerp(under, top.WithAlpha(1f), top.A);

    static double Contrast(Color a, Color b)
    {
        double x = Luminance(a), y = Luminance(b);
        // Lighter over darker, so the argument order doesn't matter; black and white give 1.05 /
        // 0.05 = 21.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    public static TheoryData<string, Color, Color> Pairs()
    {
        var data = new TheoryData<string, Color, Color>();
        // The see-through navy of the pills, over the lightest the world can be behind it.
        var pill = Over(HudStyle.NavyPill, Color.White);
        data.Add("white on a pill", Color.White, pill);
        data.Add("white on the clock", Color.White, Over(HudStyle.Navy.WithAlpha(0.94f), Color.White));
        data.Add("the shop label", HudStyle.Ink, HudStyle.Gold);
        data.Add("a count on its row", HudStyle.Ink, HudStyle.Card);
        data.Add("rank 1", HudStyle.Ink, HudStyle.Gold);
        data.Add("rank 2", HudStyle.Ink, HudStyle.Silver);
        data.Add("rank 3", HudStyle.Ink, HudStyle.Bronze);
        data.Add("a lower rank", Color.White, HudStyle.Slate);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_hud_text_stands_out_from_its_fill_by_at_least_four_and_a_half_to_one(string what, Color text, Color fill)
    {
        double c = Contrast(text, fill);
        Assert.True(c >= 4.5, $"{what}: {c:0.00}:1");
    }

    [Fact]
    public void Each_leaderboard_slot_gives_its_rank_number_a_readable_colour_on_its_badge()
    {
        using var arena = new Arena();
        var board = GameplayHud.Leaderboard(Kiln.UI.Ui.Canvas("HUD").Transform);
        // Listed in slot order, since face i is compared with the text colour of slot i.
        var faces = new[] { HudStyle.Gold, HudStyle.Silver, HudStyle.Bronze, HudStyle.Slate };
        Assert.Equal(faces.Length, board._rankUIData.Count);
        for (int i = 0; i < faces.Length; i++)
            Assert.True(Contrast(board._rankUIData[i]._rankTextColor, faces[i]) >= 4.5, $"slot {i + 1}");
    }
}
