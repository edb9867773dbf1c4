namespace Kiln.Services.Local;

/// <summary>Where the remote-config stand-in fetches its template: a file, or an http(s) address.</summary>
public sealed class RemoteConfigSource
{
    RemoteConfigSource(string? path, Uri? url)
    {
        FilePath = path;
        Url = url;
    }

    public string? FilePath { get; }
    public Uri? Url { get; }
    public bool IsUrl => Url != null;

    public static RemoteConfigSource File(string path) => new(Path.GetFullPath(path), null);

    /// <summary>
    /// Reads a <c>--remote-config</c> value: an http(s) address or a file path. Anything else (another scheme,
    /// a missing file) is refused with a log line and the shipped template is used instead.
    /// </summary>
    public static RemoteConfigSource Parse(string? text, string shippedTemplate)
    {
        if (string.IsNullOrWhiteSpace(text)) return File(shippedTemplate);
        text = text.Trim();
        if (text.Contains("://", StringComparison.Ordinal))
        {
            if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return new RemoteConfigSource(null, uri);
            Log.Error("--remote-config: only http and https addresses or file paths are accepted; using the shipped template");
            return File(shippedTemplate);
        }
        var full = Path.GetFullPath(text);
        if (!System.IO.File.Exists(full))
        {
            Log.Error($"--remote-config: no file '{full}'; using the shipped template");
            return File(shippedTemplate);
        }
        return File(full);
    }

    /// <summary>For log lines: the file, or the address without credentials or query.</summary>
    public override string ToString() => Url != null ? EventUploader.Describe(Url) : FilePath ?? "";
}
