/// <summary>
/// The game's own look and sound, registered under its resource names: the rigs ("Rigs/Stickman", "Rigs/Dino_Rex",
/// …), the icons ("Icons/Coin", …) and the sounds ("Audio/Click", "Audio/Music", …). Anything that builds from them
/// calls this first; calling it again, from any thread, registers the same names the same way.
/// </summary>
public static class GameContent
{
    public static void Register()
    {
        RigLibrary.Register();
        GameIcons.Register();
        GameSounds.Register();
    }
}
