namespace Velkor.Networking;

/// <summary>
/// The enabled callback behaviours of a session, in registration order. A dispatch walks a
/// snapshot and skips targets removed meanwhile; targets added meanwhile wait for the next one.
/// </summary>
public sealed class CallbackTargets
{
    private readonly List<NetCallbacksBehaviour> _targets = [];

    public int Count => _targets.Count;

    public bool Contains(NetCallbacksBehaviour target) => _targets.Contains(target);

    public void Add(NetCallbacksBehaviour target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    public void Remove(NetCallbacksBehaviour target) => _targets.Remove(target);

    internal void Clear() => _targets.Clear();

    internal void Dispatch(string callback, Action<NetCallbacksBehaviour> call)
    {
        if (_targets.Count == 0) return;
        foreach (var target in _targets.ToArray())
        {
            if (!_targets.Contains(target)) continue;
            Failures.Guard(target, callback, () => call(target));
        }
    }
}
