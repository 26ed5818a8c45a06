namespace Velkor.TestClient;

/// <summary>
/// The data folder a run keeps its profile in: the one given, or a fresh temporary folder that
/// is removed again at the end, so that runs never share stored state.
/// </summary>
public sealed class ProfileFolder : IDisposable
{
    private readonly bool _owned;

    private ProfileFolder(string path, bool owned)
    {
        Path = path;
        _owned = owned;
    }

    public string Path { get; }

    public static ProfileFolder Open(string? given)
    {
        if (given is not null) return new ProfileFolder(System.IO.Path.GetFullPath(given), owned: false);
        return new ProfileFolder(Directory.CreateTempSubdirectory("velkor-testclient-").FullName, owned: true);
    }

    public void Dispose()
    {
        if (!_owned) return;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless; the run's outcome stands.
        }
    }
}
