using Kiln;
using Kiln.Rendering;

/// <summary>
/// The leaderboard's pictures of a stickman colour: its head-and-shoulders icon and its row background, under the
/// names the colour asset gives them ("Icons/Stickman_Blue", "Icons/RankBG_Blue"). A name nothing provides is
/// painted from the colour itself the first time it is asked for.
/// </summary>
public static class RankIcons
{
    static readonly object Gate = new();

    public static Sprite? StickmanIcon(SO_ColorData colour) => Resolve(colour.GetStickmanRankIcon(), colour, stickman: true);

    public static Sprite? RankBackground(SO_ColorData colour) => Resolve(colour.GetRankBG(), colour, stickman: false);

    static Sprite? Resolve(string path, SO_ColorData colour, bool stickman)
    {
        if (string.IsNullOrEmpty(path)) return null;
        lock (Gate)
        {
            if (!Assets.Exists(path))
            {
                var main = colour.GetMainMaterial().GetColor();
                var dark = colour.GetDarkMaterial().GetColor();
                string name = path[(path.LastIndexOf('/') + 1)..];
                Assets.Register<Sprite>(path, stickman ? () => HudIcons.Stickman(name, main, dark) : () => HudIcons.RankBackground(name, main));
            }
        }
        return Assets.Load<Sprite>(path);
    }
}
