namespace Velkor.Networking;

/// <summary>
/// The registered listeners of a session (callback behaviours, event receivers), called in
/// registration order. A dispatch walks a snapshot and skips listeners removed meanwhile;
/// listeners added meanwhile wait for the next one. The snapshot is rebuilt only after a
/// change, so a dispatch allocates nothing.
/// </summary>
public sealed class ListenerList<T> where T : class
{
    private readonly List<T> _listeners = [];
    private T[] _snapshot = [];
    private bool _changed;

    public int Count => _listeners.Count;

    public bool Contains(T listener) => _listeners.Contains(listener);

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        _changed = true;
    }

    public void Remove(T listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    internal void Clear()
    {
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>Runs <paramref name="call"/> on every listener; one that throws is logged and the rest still run.</summary>
    internal void Dispatch<TArg>(string callback, Action<T, TArg> call, TArg arg)
    {
        if (_listeners.Count == 0) return;
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        // A snapshot is never changed in place, so a dispatch nested in a listener cannot disturb this one.
        foreach (var listener in _snapshot)
        {
            if (!_listeners.Contains(listener)) continue;
            try
            {
                call(listener, arg);
            }
            catch (Exception e)
            {
                Failures.Report(listener, callback, e);
            }
        }
    }
}
