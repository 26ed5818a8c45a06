using System.Text.Json;

namespace Velkor.RemoteConfig;

/// <summary>
/// The last fetched document on disk, so a restart inside the cache expiry does not fetch again.
/// Written atomically (temporary file, flush, rename); a damaged file is ignored with a warning.
/// </summary>
internal sealed class FetchCacheFile
{
    public const string FileName = "remote-config-cache.json";

    private const string FetchedAtProperty = "fetched_at_unix_ms";
    private const string DocumentProperty = "document";

    // Room for the wrapper object around the largest document.
    private const int MaxFileBytes = RemoteConfigDocument.MaxDocumentBytes + 1024;

    private readonly Action<string> _warning;

    public FetchCacheFile(string folder, Action<string> warning)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _warning = warning;
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The cached document, or null when there is none or it cannot be used.</summary>
    public CachedDocument? Load()
    {
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists)
                return null;
            if (info.Length > MaxFileBytes)
                throw new InvalidDataException($"it is {info.Length} bytes, more than {MaxFileBytes}");

            using var parsed = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(FetchedAtProperty, out var fetchedAt)
                || !fetchedAt.TryGetInt64(out var unixMs)
                || !root.TryGetProperty(DocumentProperty, out var document))
                throw new InvalidDataException($"it lacks \"{FetchedAtProperty}\" or \"{DocumentProperty}\"");

            return new CachedDocument(
                RemoteConfigDocument.Parse(document.GetRawText()),
                DateTimeOffset.FromUnixTimeMilliseconds(unixMs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException
                                      or InvalidOperationException or ArgumentOutOfRangeException
                                      or RemoteConfigFormatException)
        {
            _warning($"Remote configuration cache \"{FilePath}\" is damaged and was ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Replaces the cached document; a failure to write only costs a later re-fetch, so it is a warning.</summary>
    public void Save(CachedDocument cached)
    {
        var temporary = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encode(cached));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warning($"Remote configuration cache \"{FilePath}\" could not be written: {e.Message}");
            TryDelete(temporary);
        }
    }

    private static byte[] Encode(CachedDocument cached)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(FetchedAtProperty, cached.FetchedAt.ToUnixTimeMilliseconds());
            writer.WritePropertyName(DocumentProperty);
            cached.Document.WriteTo(writer);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a stray temporary file is harmless and never read.
        }
    }
}
