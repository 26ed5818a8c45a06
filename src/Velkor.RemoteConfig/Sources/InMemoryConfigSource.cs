namespace Velkor.RemoteConfig;

/// <summary>A source held in memory, for tests and for hosts that embed their configuration.</summary>
public sealed class InMemoryConfigSource : IConfigSource
{
    private readonly Lock _gate = new();
    private string? _document;
    private Exception? _failure;

    public InMemoryConfigSource(string? document = null)
    {
        _document = document;
    }

    /// <summary>The text served; null makes reads fail as if nothing were published.</summary>
    public string? Document
    {
        get { lock (_gate) return _document; }
        set { lock (_gate) _document = value; }
    }

    /// <summary>When set, every read fails with this exception.</summary>
    public Exception? Failure
    {
        get { lock (_gate) return _failure; }
        set { lock (_gate) _failure = value; }
    }

    public Task<string> GetDocumentAsync(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled<string>(cancellationToken);
        lock (_gate)
        {
            if (_failure is not null)
                return Task.FromException<string>(_failure);
            return _document is null
                ? Task.FromException<string>(new RemoteConfigException("No configuration document is published."))
                : Task.FromResult(_document);
        }
    }
}
