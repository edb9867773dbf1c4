using System.Reflection;

namespace Kiln.Platform;

/// <summary>
/// The game's version as built: the number from the build properties and, when it was built from a git
/// checkout, the commit.
/// </summary>
public static class AppVersion
{
    static readonly (string Number, string? Commit) Parsed =
        Parse(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version number, e.g. "1.0.0".</summary>
    public static string Number => Parsed.Number;

    /// <summary>The commit's short hash, or null when it was not built from a checkout.</summary>
    public static string? Commit => Parsed.Commit;

    /// <summary>For people: "1.0.0 (commit 82ebb8e)", or just the number.</summary>
    public static string Text => Commit != null ? $"{Number} (commit {Commit})" : Number;

    /// <summary>Splits an informational version ("1.0.0+82ebb8ec…") into the number and a short commit hash.</summary>
    public static (string Number, string? Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", null);
        var text = informational.Trim();
        int plus = text.IndexOf('+');
        if (plus < 0) return (text, null);
        var number = plus > 0 ? text[..plus] : "0.0.0";
        var commit = text[(plus + 1)..];
        // Build metadata may carry more than the hash; the hash is the last dot-separated part.
        int dot = commit.LastIndexOf('.');
        if (dot >= 0) commit = commit[(dot + 1)..];
        if (commit.Length == 0 || !IsHex(commit)) return (number, null);
        return (number, commit.Length > 7 ? commit[..7] : commit);
    }

    static bool IsHex(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
