namespace Velkor.Physics.Bench;

/// <summary>One side of the benchmark: the arena built and warmed up, ready to be stepped.</summary>
internal interface IArena : IDisposable
{
    void Steps(int count);
}
