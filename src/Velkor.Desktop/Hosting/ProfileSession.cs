using Velkor.Engine.Logging;
using Velkor.Engine.Storage;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// The profile the program runs under: its key-value store installed as the process's local
/// store, and the log written to the console and to the profile's log file. Disposing saves the
/// store and takes the log sinks away again.
/// </summary>
public sealed class ProfileSession : IDisposable
{
    private readonly ConsoleLogSink _console = new();
    private readonly FileLogSink _file;
    private readonly JsonFileKeyValueStore _store;

    private ProfileSession(ProfilePaths paths)
    {
        Paths = paths;
        _file = new FileLogSink(paths.LogFile);
        Log.AddSink(_console);
        Log.AddSink(_file);
        _store = new JsonFileKeyValueStore(paths.StoreFile);
        LocalStore.Current = _store;
    }

    public ProfilePaths Paths { get; }

    /// <summary>The profile's key-value store, the one installed as <see cref="LocalStore.Current"/>.</summary>
    public IKeyValueStore Store => _store;

    /// <summary>Opens a profile; the name must already be valid (see <see cref="ProfilePaths.IsValidProfileName"/>).</summary>
    public static ProfileSession Open(string profile) => new(new ProfilePaths(profile));

    public void Dispose()
    {
        try
        {
            _store.Save();
        }
        catch (IOException e)
        {
            Log.Exception(e, $"Could not save the settings of profile '{Paths.Profile}': {e.Message}");
        }
        Log.RemoveSink(_file);
        Log.RemoveSink(_console);
        _file.Dispose();
    }
}
