using Velkor.Engine;

namespace Velkor.TestClient;

/// <summary>
/// The one component of a kind that a scene holds (the race tracker, the round's controller),
/// looked for again only once the one found is gone or switched off: the observers ask for it
/// every frame, and each search walks the whole scene.
/// </summary>
public sealed class SceneLookup<T> where T : Component
{
    private T? _found;

    public T? In(World world)
    {
        if (_found.IsAlive() && _found.Owner.ActiveInHierarchy) return _found;
        return _found = world.FindFirst<T>();
    }
}
