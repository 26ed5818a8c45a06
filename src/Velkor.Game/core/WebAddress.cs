using System.Text;

namespace Velkor;

/// <summary>
/// Checks addresses that arrive from outside (remote configuration) before a button offers
/// them: only absolute http and https addresses are opened, the same rule the engine's link
/// opener applies.
/// </summary>
internal static class WebAddress
{
    private const int MaxLoggedLength = 200;

    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        // Uri repairs "http:/x" into "http://x/"; only addresses that already say "//" are taken.
        var hasAuthority = url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        return hasAuthority
            && Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(parsed.Host);
    }

    /// <summary>The address shortened and with control characters replaced, safe to put in a log line.</summary>
    public static string Printable(string url)
    {
        var text = new StringBuilder();
        foreach (var c in url.Length > MaxLoggedLength ? url[..MaxLoggedLength] : url)
            text.Append(char.IsControl(c) ? '?' : c);
        if (url.Length > MaxLoggedLength) text.Append('…');
        return text.ToString();
    }
}
