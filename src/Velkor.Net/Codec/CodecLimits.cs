namespace Velkor.Net;

/// <summary>Bounds every decoder enforces, so that no message can make a receiver allocate without limit.</summary>
public sealed record CodecLimits
{
    public static CodecLimits Default { get; } = new();

    public int MaxMessageBytes { get; init; } = 64 * 1024;
    public int MaxStringBytes { get; init; } = 8 * 1024;
    public int MaxCollectionCount { get; init; } = 8 * 1024;
    public int MaxDepth { get; init; } = 8;
}
