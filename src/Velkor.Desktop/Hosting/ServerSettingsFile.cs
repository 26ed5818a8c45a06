/*
 * Reads the per-region service addresses that ServerChoice puts ahead of its general endpoint.
 * Read gets the text through ReadText, parses it as one JSON object and passes each property to
 * AddEntry, which checks it and fills the shared dictionary. A missing, unreadable or malformed
 * file ends in an empty dictionary, so callers need no null check.
 */
using System.Text.Json;
using Velkor.Engine.Application;
using Velkor.Engine.Logging;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// The profile's optional servers.json, naming the service of single regions:
/// <c>{"eu":"host:port","us":"host:port","asia":"host:port"}</c>. The file is edited by hand, so a
/// bad file or a bad entry costs only itself: it is left out with a warning that names it.
/// </summary>
public static class ServerSettingsFile
{
    public const string FileName = "servers.json";

    /// <summary>A few lines of JSON; anything larger is not a settings file.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>
    /// Codes are compared exactly, so "EU" is refused. The warning about an unknown region lists
    /// them in this order.
    /// </summary>
    public static IReadOnlyList<string> Regions { get; } = ["eu", "us", "asia"];

    /// <summary>
    /// Nesting beyond MaxDepth is a JsonException, which costs the whole file. A shallow wrong
    /// value such as {"eu":{"a":1}} still parses and costs just its own entry.
    /// </summary>
    private static readonly JsonDocumentOptions Reading = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 4,
    };

    public static string PathIn(string profileFolder) => Path.Combine(profileFolder, FileName);

    /// <summary>The valid entries of the file at <paramref name="path"/>; none when it does not exist.</summary>
    public static IReadOnlyDictionary<string, ServerEndpoint> Read(string path)
    {
        var endpoints = new Dictionary<string, ServerEndpoint>(StringComparer.Ordinal);
        var text = ReadText(path);
        if (text is null) return endpoints;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Reading);
        }
        catch (JsonException e)
        {
            Log.Warning($"Ignored the server settings {path}: it is not JSON ({e.Message}).");
            return endpoints;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Ignored the server settings {path}: it must be one object of region codes and \"host:port\" texts.");
                return endpoints;
            }
            // Enumeration yields repeated property names too, which is why AddEntry has to look
            // for duplicates.
            foreach (var entry in document.RootElement.EnumerateObject())
                AddEntry(path, entry, endpoints);
        }
        return endpoints;
    }

    /// <summary>
    /// Null means there is nothing to parse: silently when the file does not exist, with a warning
    /// when it is too large or cannot be read.
    /// </summary>
    private static string? ReadText(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return null;
            // The size is tested before reading, so an oversized file is not loaded into memory.
            // Exactly 16384 bytes still passes.
            if (file.Length > MaxBytes)
            {
                Log.Warning($"Ignored the server settings {path}: {file.Length} bytes is more than the {MaxBytes} a settings file may have.");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ignored the server settings {path}: it cannot be read ({e.Message}).");
            return null;
        }
    }

    private static void AddEntry(string path, JsonProperty entry, Dictionary<string, ServerEndpoint> endpoints)
    {
        // The printable form is for messages; the comparisons and the stored key use the name as
        // written.
        var key = WebAddress.Printable(entry.Name);
        if (!Regions.Contains(entry.Name))
        {
            Log.Warning($"Ignored the entry \"{key}\" of the server settings {path}: the regions are {string.Join(", ", Regions)}.");
            return;
        }
        // The first valid entry wins. A refused one is never added, so a later entry for the same
        // region can still count.
        if (endpoints.ContainsKey(entry.Name))
        {
            Log.Warning($"Ignored the second entry \"{key}\" of the server settings {path}.");
            return;
        }
        // GetString throws on numbers, objects and the like, so those become null, which TryParse
        // refuses. The warning then shows the raw JSON: {"eu":27015} is reported as 27015.
        var value = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : null;
        if (!ServerEndpoint.TryParse(value, out var endpoint))
        {
            Log.Warning($"Ignored the entry \"{key}\" of the server settings {path}: \"{WebAddress.Printable(value ?? entry.Value.GetRawText())}\" is not host:port.");
            return;
        }
        endpoints.Add(entry.Name, endpoint);
    }
}
