using Velkor.Engine;
using Velkor.Engine.Logging;

namespace Velkor.Networking;

/// <summary>
/// The network views of one world by view id. Destroyed views are absent. Scene views get the
/// lowest free ids below 1000 in scene order, so clients that built the same scene agree.
/// </summary>
public sealed class ViewRegistry
{
    private readonly World _world;
    private readonly Dictionary<int, NetworkView> _byId = [];

    internal ViewRegistry(World world) => _world = world;

    public NetworkView? Find(int viewId)
    {
        if (!_byId.TryGetValue(viewId, out var view)) return null;
        if (view.IsAlive() && !view.IsNetworkDestroyed) return view;
        _byId.Remove(viewId);
        return null;
    }

    /// <summary>A snapshot of the live views, in ascending id order.</summary>
    public List<NetworkView> All()
    {
        var views = new List<NetworkView>(_byId.Count);
        CollectLive(views);
        return views;
    }

    /// <summary>Fills <paramref name="views"/> with the live views in ascending id order, for callers that keep one list.</summary>
    internal void CollectLive(List<NetworkView> views)
    {
        views.Clear();
        foreach (var view in _byId.Values)
            if (view.IsAlive() && !view.IsNetworkDestroyed) views.Add(view);
        views.Sort(static (x, y) => x.ViewId.CompareTo(y.ViewId));
    }

    internal void Created(NetworkView view)
    {
        if (view.ViewId == 0) AssignSceneIds();
    }

    /// <summary>Numbers every unnumbered view of the world, created or not, in scene order.</summary>
    internal void AssignSceneIds()
    {
        var next = 1;
        foreach (var obj in _world.AllObjects())
        foreach (var view in obj.GetComponents<NetworkView>())
        {
            if (view.ViewId != 0 || view.IsInstantiated) continue;
            while (next < NetworkView.FirstActorViewId && Find(next) is not null) next++;
            if (next >= NetworkView.FirstActorViewId)
            {
                Log.Error($"'{obj.Name}' gets no view id: a scene holds at most {NetworkView.FirstActorViewId - 1} views.");
                continue;
            }
            view.AssignSceneId(next);
            _byId[next] = view;
        }
    }

    internal bool TryAdd(NetworkView view)
    {
        if (Find(view.ViewId) is not null) return false;
        _byId[view.ViewId] = view;
        return true;
    }

    internal void Remove(NetworkView view)
    {
        if (_byId.TryGetValue(view.ViewId, out var known) && ReferenceEquals(known, view)) _byId.Remove(view.ViewId);
    }

    internal void Clear() => _byId.Clear();
}
