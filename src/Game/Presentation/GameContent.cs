/// <summary>
/// The game's own look, registered under its resource names: the rigs ("Rigs/Stickman", "Rigs/Dino_Rex", …)
/// and the icons ("Icons/Coin", …). Anything that builds from them calls this first; calling it again, from
/// any thread, registers the same names the same way.
/// </summary>
public static class GameContent
{
    public static void Register()
    {
        RigLibrary.Register();
        GameIcons.Register();
    }
}
