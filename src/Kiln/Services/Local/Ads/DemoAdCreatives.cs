/*
 * Lists six creatives, one for each scene in DemoAdArtKind, built once when the class is first
 * used and then shared by all readers, which works because a creative has no setters.
 */
namespace Kiln.Services.Local;

/// <summary>The made-up games of small studios that the demo network has on its books.</summary>
public static class DemoAdCreatives
{
    /// <summary>
    /// The last four colours of an entry are the top and bottom of the background, the button and
    /// the button's text. The two entries with a yellow button use dark text where the others use
    /// white, to stay readable. An entry with a new art kind also needs a case in DemoAdArt.Draw,
    /// or it is painted as the lagoon.
    /// </summary>
    public static readonly IReadOnlyList<DemoAdCreative> All = new[]
    {
        new DemoAdCreative("lily-leap", "Lily Leap", "Puddlewick Games", "Hop across 300 ponds. Catch every firefly!",
            "PLAY FREE", 4.7f, "48K", DemoAdArtKind.Pond,
            Color.Hex("#7FE0D0"), Color.Hex("#1C7E86"), Color.Hex("#FF7A45"), Color.White),
        new DemoAdCreative("sky-orchard", "Sky Orchard", "Hollowpine Studio", "Grow a garden above the clouds",
            "INSTALL", 4.6f, "31K", DemoAdArtKind.Orchard,
            Color.Hex("#6EC6FF"), Color.Hex("#FFD9B8"), Color.Hex("#2FB35A"), Color.White),
        new DemoAdCreative("cake-tower", "Cake Tower Chef", "Tinbell Interactive", "Stack it sweet. Stack it tall.",
            "PLAY NOW", 4.5f, "22K", DemoAdArtKind.Cake,
            Color.Hex("#FFE3EC"), Color.Hex("#FFB3C9"), Color.Hex("#E8417A"), Color.White),
        new DemoAdCreative("rocket-radish", "Rocket Radish", "Puddlewick Games", "Blast off into a veggie galaxy",
            "INSTALL", 4.8f, "67K", DemoAdArtKind.Rocket,
            Color.Hex("#1B1446"), Color.Hex("#4B2A86"), Color.Hex("#FFC93C"), Color.Hex("#2A1B4A")),
        new DemoAdCreative("pebble-derby", "Pebble Derby", "Hollowpine Studio", "Tiny cars. Giant races.",
            "PLAY FREE", 4.4f, "19K", DemoAdArtKind.Derby,
            Color.Hex("#9BE3FF"), Color.Hex("#E8F8FF"), Color.Hex("#3A6FF7"), Color.White),
        new DemoAdCreative("lantern-lagoon", "Lantern Lagoon", "Tinbell Interactive", "A cosy puzzle for quiet nights",
            "INSTALL", 4.9f, "12K", DemoAdArtKind.Lagoon,
            Color.Hex("#FF9E6B"), Color.Hex("#5B3C88"), Color.Hex("#FFB627"), Color.Hex("#3B2255")),
    };
}
