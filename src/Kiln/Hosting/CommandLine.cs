/*
 * Turns the argument list into one CommandLine object, or into an error text. Parse walks the list
 * once from left to right, setting a flag for a bare option and pulling the next argument through
 * its local Next for an option that takes a value. Numbers go through TryInt, which checks syntax
 * and lower bound together. The first bad argument ends parsing with a null result, so a caller
 * never gets a half-filled object, and a repeated option keeps its last value.
 */
using System.Globalization;

namespace Kiln.Hosting;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    /// <summary>
    /// Null means no seed was given, which keeps that case apart from an explicit seed of 0.
    /// </summary>
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Dev { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>A registered scene to start in instead of the game (e.g. "physics").</summary>
    public string? Scene { get; private set; }
    public bool Help { get; private set; }
    /// <summary>A sub-command instead of playing ("author-levels"), or null.</summary>
    public string? Command { get; private set; }
    /// <summary>With author-levels: lay the level layouts out afresh before authoring them.</summary>
    public bool Regenerate { get; private set; }

    public const string AuthorLevelsCommand = "author-levels";

    public const string Usage =
        "Usage: BrickHatch [options]\n" +
        "  --headless         run without a window\n" +
        "  --frames N         stop after N frames\n" +
        "  --seed N           seed the random source\n" +
        "  --data-dir DIR     keep preferences, saves and logs in DIR\n" +
        "  --screenshot FILE  save the window as a PNG after the last frame\n" +
        "  --level N          start playing level N\n" +
        "  --autoplay         a bot steers the player's stickman\n" +
        "  --scene NAME       start in a registered scene (physics: the physics demo)\n" +
        "  --dev              development build: debug keys and tools\n" +
        "  --help             show this text\n" +
        "Commands:\n" +
        "  author-levels [--regenerate]  lay the brick grid of every level template and write it back\n" +
        "                                into the assets folder (--regenerate lays the maps out afresh)";

    /// <summary>Parses the arguments; on a bad one returns null and the reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the value after the current option and moves i onto it, so the loop does not
            // read the value as an option. For "--frames 120 --dev", i goes from 0 to 1 here and
            // the loop goes on at 2. At the end of the list it returns null and leaves i alone.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--dev": c.Dev = true; break;
                case "--autoplay": c.Autoplay = true; break;
                // Only sets the flag: parsing goes on, and a bad argument later still gives an
                // error.
                case "--help" or "-h": c.Help = true; break;
                case AuthorLevelsCommand: c.Command = AuthorLevelsCommand; break;
                case "--regenerate": c.Regenerate = true; break;
                case "--frames":
                    // A missing value arrives as null and fails TryInt just as a word or 0 does,
                    // so one message covers them all.
                    if (!TryInt(Next(), 1, out var f)) { error = "--frames needs a whole number of 1 or more"; return null; }
                    c.Frames = f; break;
                case "--seed":
                    // The lowest int as minimum lets negative seeds through.
                    if (!TryInt(Next(), int.MinValue, out var s)) { error = "--seed needs a whole number"; return null; }
                    c.Seed = s; break;
                case "--level":
                    if (!TryInt(Next(), 1, out var l)) { error = "--level needs a level number of 1 or more"; return null; }
                    c.Level = l; break;
                case "--data-dir":
                    c.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(c.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--scene":
                    c.Scene = Next();
                    if (string.IsNullOrWhiteSpace(c.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    c.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(c.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                default:
                    error = $"Unknown option '{a}'";
                    return null;
            }
        }
        return c;
    }

    /// <summary>
    /// Text beyond the int range fails rather than wraps. On a false result, value may still hold a
    /// number below min, so callers use it only after true.
    /// </summary>
    static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
}
