using System.Text.Json;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Storage;

/// <summary>
/// A key-value store kept in one JSON file. Saves are atomic: the document is written to a
/// temporary file beside the real one, flushed to disk and renamed over it, so a crash leaves
/// either the old file or the new one, never a half-written one. The file is read value by
/// value: a bad entry is dropped with a warning and the rest kept; a file that is not a JSON
/// object at all is moved aside with a warning and the store starts empty.
/// </summary>
public sealed class JsonFileKeyValueStore : KeyValueStore, IDisposable
{
    internal const string TemporarySuffix = ".tmp";
    internal const string DamagedInfix = ".damaged-";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
    };

    public JsonFileKeyValueStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        RemoveLeftoverTemporaryFile();
        LoadFile();
    }

    public string FilePath { get; }

    /// <summary>Runs after the temporary file is complete and before it replaces the real one; tests use it to interrupt a save.</summary>
    internal Action? BeforeReplace { get; set; }

    private string TemporaryPath => FilePath + TemporarySuffix;

    public override void Save() => SaveIfDirty(WriteFile);

    /// <summary>Saves pending changes; the host also calls <see cref="Save"/> at exit.</summary>
    public void Dispose() => Save();

    private bool WriteFile(KeyValueSnapshot snapshot)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, snapshot, Options);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(TemporaryPath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save key-value store {FilePath}: {e.Message}");
            TryDelete(TemporaryPath);
            return false;
        }
    }

    private void LoadFile()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read key-value store {FilePath}: {e.Message}; starting empty.");
            return;
        }

        var snapshot = KeyValueFileReader.Read(bytes, FilePath, out var problem);
        if (snapshot is null)
        {
            SetAside(problem!);
            return;
        }
        Load(snapshot);
    }

    private void SetAside(string problem)
    {
        var aside = DamagedPath();
        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"Key-value store {FilePath} is damaged ({problem}); moved it to {aside} and starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Key-value store {FilePath} is damaged ({problem}) and could not be moved to {aside} ({e.Message}); starting empty.");
        }
    }

    private string DamagedPath()
    {
        var stem = $"{FilePath}{DamagedInfix}{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        var candidate = stem;
        for (var n = 1; File.Exists(candidate); n++) candidate = $"{stem}-{n}";
        return candidate;
    }

    private void RemoveLeftoverTemporaryFile()
    {
        if (File.Exists(TemporaryPath)) TryDelete(TemporaryPath);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove temporary file {path}: {e.Message}");
        }
    }
}
