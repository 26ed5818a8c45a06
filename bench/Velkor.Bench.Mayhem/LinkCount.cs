namespace Velkor.Bench.Mayhem;

/// <summary>What a link carried so far: UDP payload bytes and datagrams, up (client to service) and down.</summary>
public readonly record struct LinkCount(long UpBytes, long UpDatagrams, long DownBytes, long DownDatagrams)
{
    public static LinkCount operator -(LinkCount a, LinkCount b) =>
        new(a.UpBytes - b.UpBytes, a.UpDatagrams - b.UpDatagrams, a.DownBytes - b.DownBytes, a.DownDatagrams - b.DownDatagrams);
}
