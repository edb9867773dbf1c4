namespace Farrowdale.Quality;

/// <summary>Multisampling of a quality level (the window offers 4x or none).</summary>
public enum AntiAliasLevel
{
    None = 0,
    Msaa2x = 2,
    Msaa4x = 4,
}
