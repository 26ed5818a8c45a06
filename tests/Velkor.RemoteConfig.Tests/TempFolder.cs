namespace Velkor.RemoteConfig.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("velkor-rc-").FullName;
    }

    public string Path { get; }

    public string CacheFile => System.IO.Path.Combine(Path, "remote-config-cache.json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp clean-up; it does not affect other tests.
        }
    }
}
