namespace Velkor.RemoteConfig;

/// <summary>Where the configuration document comes from.</summary>
public interface IConfigSource
{
    /// <summary>Reads the current document text; failures are thrown, the client reports them.</summary>
    Task<string> GetDocumentAsync(CancellationToken cancellationToken);
}
