using System.Text;

namespace Velkor.Engine.Application;

/// <summary>
/// The one rule for addresses that come from outside before anything opens them: absolute http
/// or https with a host, nothing else.
/// </summary>
public static class WebAddress
{
    private const int MaxLoggedLength = 200;

    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        // Uri repairs "http:/x" into "http://x/"; only addresses that already say "//" are taken.
        var hasAuthority = url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (!hasAuthority || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static bool IsOpenable(string? url) => TryParse(url, out _);

    /// <summary>The address shortened and with control characters replaced, safe to put in a log line.</summary>
    public static string Printable(string? url)
    {
        if (url is null) return "";
        var text = new StringBuilder();
        foreach (var c in url.Length > MaxLoggedLength ? url[..MaxLoggedLength] : url)
            text.Append(char.IsControl(c) ? '?' : c);
        if (url.Length > MaxLoggedLength) text.Append('…');
        return text.ToString();
    }
}
