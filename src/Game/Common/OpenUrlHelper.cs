using Kiln;
using Kiln.Platform;

/// <summary>
/// The one place the game asks the machine to open an address (store page, privacy policy). Links come from
/// settings files and remote values, so each one is checked first: only a well-formed absolute http or https
/// address, or the store app's own details link, is opened, and it reaches the system's opener as one argument,
/// never through a shell. Anything else is refused with a log line.
/// </summary>
public static class OpenUrlHelper
{
    public const int MAX_LENGTH = 2048;

    /// <summary>Asks the system to open <paramref name="address"/>; false when it was refused or could not be opened.</summary>
    public static bool OpenUrl(string? address)
    {
        var refusal = Check(address, out var uri);
        if (refusal != null)
        {
            Log.Warning($"Refused to open the link '{Printable(address)}': {refusal}");
            return false;
        }
        if (IsStoreAppLink(uri!))
        {
            // The store app handles its own links where it is installed; a desktop has none, so the caller's
            // web page takes over.
            Log.Info($"No store app here to open {uri!.OriginalString}");
            return false;
        }
        return App.OpenUrl(uri!.AbsoluteUri);
    }

    /// <summary>True when <paramref name="address"/> would be opened.</summary>
    public static bool IsOpenable(string? address) => Check(address, out _) == null;

    /// <summary>Why <paramref name="address"/> may not be opened, or null (with the parsed address) when it may.</summary>
    public static string? Check(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return "the address is empty";
        if (address.Length > MAX_LENGTH) return $"the address is longer than {MAX_LENGTH} characters";
        foreach (char c in address)
        {
            // Spaces, line breaks and control characters have no place in a link, and are what smuggles a
            // second argument or a header into whatever reads it.
            if (c <= ' ' || c == '\u007f' || char.IsWhiteSpace(c)) return "the address holds spaces or control characters";
            if (c == '\\') return "the address holds a backslash";
        }
        int schemeEnd = address.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd <= 0) return "the address is not an absolute address with a scheme";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return "the address is not well formed";
        string scheme = address[..schemeEnd];
        if (!string.Equals(scheme, parsed.Scheme, StringComparison.OrdinalIgnoreCase)) return "the address is not well formed";
        if (parsed.UserInfo.Length > 0) return "the address carries a user name";

        if (parsed.Scheme == Uri.UriSchemeHttps || parsed.Scheme == Uri.UriSchemeHttp)
        {
            if (parsed.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6) || parsed.Host.Length == 0)
                return "the address names no host";
            uri = parsed;
            return null;
        }
        if (IsStoreAppLink(parsed))
        {
            if (!IsStoreDetailsLink(parsed)) return "a store link must read details?id= followed by an app identifier";
            uri = parsed;
            return null;
        }
        return $"links of the kind '{parsed.Scheme}' are not opened";
    }

    static bool IsStoreAppLink(Uri uri) =>
        string.Equals(uri.Scheme, LinkSettings.Instance.StoreAppScheme, StringComparison.OrdinalIgnoreCase);

    static bool IsStoreDetailsLink(Uri uri)
    {
        if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase) || !uri.IsDefaultPort) return false;
        if (uri.AbsolutePath is not ("" or "/") || uri.Fragment.Length > 0) return false;
        const string prefix = "?id=";
        var query = uri.Query;
        if (!query.StartsWith(prefix, StringComparison.Ordinal) || query.Length == prefix.Length) return false;
        return IsAppIdentifier(query.AsSpan(prefix.Length));
    }

    /// <summary>An app identifier as stores write them: letters, digits, dots and underscores.</summary>
    public static bool IsAppIdentifier(ReadOnlySpan<char> id)
    {
        if (id.IsEmpty || id[0] == '.' || id[^1] == '.') return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_')) return false;
        return true;
    }

    // What was refused goes to the log, but not as a way to write arbitrary lines into it.
    static string Printable(string? address)
    {
        if (address == null) return "";
        var s = address.Length > 200 ? address[..200] + "…" : address;
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
