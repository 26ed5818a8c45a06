namespace Velkor.Engine;

/// <summary>
/// The behaviours that receive one kind of per-frame callback, by class order. Removal leaves a
/// hole that is compacted after the pass, so behaviours may enable and disable each other while
/// the list is being walked, and a steady frame allocates nothing.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    private readonly SortedList<int, Bucket> _buckets = [];

    // Walked instead of the sorted list, so a class order first seen mid-pass cannot shift the walk.
    private Bucket[] _ordered = [];

    public void Add(Behaviour behaviour)
    {
        if (behaviour.Slots[(int)kind] >= 0) return;
        var order = behaviour.LifecycleOrder;
        if (!_buckets.TryGetValue(order, out var bucket))
        {
            bucket = new Bucket();
            _buckets.Add(order, bucket);
            _ordered = [.. _buckets.Values];
        }
        behaviour.Slots[(int)kind] = bucket.Items.Count;
        bucket.Items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = behaviour.Slots[(int)kind];
        if (slot < 0) return;
        var bucket = _buckets[behaviour.LifecycleOrder];
        bucket.Items[slot] = null;
        bucket.Holes++;
        behaviour.Slots[(int)kind] = -1;
    }

    public void Invoke(World world)
    {
        foreach (var bucket in _ordered)
        {
            var items = bucket.Items;
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = items[i];
                if (behaviour is null) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.FixedStep: behaviour.OnFixedStep(); break;
                        case CallbackKind.Frame: behaviour.OnFrame(); break;
                        default: behaviour.OnAfterFrame(); break;
                    }
                }
                catch (Exception e)
                {
                    world.ReportCallbackFailure(behaviour, kind switch
                    {
                        CallbackKind.FixedStep => nameof(Behaviour.OnFixedStep),
                        CallbackKind.Frame => nameof(Behaviour.OnFrame),
                        _ => nameof(Behaviour.OnAfterFrame),
                    }, e);
                }
            }
            if (bucket.Holes > 0) bucket.Compact(kind);
        }
    }

    private sealed class Bucket
    {
        public readonly List<Behaviour?> Items = [];
        public int Holes;

        public void Compact(CallbackKind kind)
        {
            var write = 0;
            for (var read = 0; read < Items.Count; read++)
            {
                var behaviour = Items[read];
                if (behaviour is null) continue;
                behaviour.Slots[(int)kind] = write;
                Items[write++] = behaviour;
            }
            Items.RemoveRange(write, Items.Count - write);
            Holes = 0;
        }
    }
}
