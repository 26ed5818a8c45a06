using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;

/// <summary>
/// The garage's display pool: one instance per menu template, made on first show and reused,
/// moved between the home and the showroom stands. One instance (or none) is active at a time.
/// </summary>
public sealed class MenuSpawnManager : Behaviour
{
    public Vector3 homePosition = new(0, 0.5f, 0);
    public Vector3 lockerPosition = new(0, 0.5f, 0);

    private readonly Dictionary<string, SceneObject> _pool = new(StringComparer.Ordinal);
    private SceneObject? _currentInstance;

    public SceneObject? SpawnInHome(string? template) => Spawn(template, homePosition);

    public SceneObject? SpawnInShowroom(string? template) => Spawn(template, lockerPosition);

    /// <summary>Shows the instance of <paramref name="template"/> at <paramref name="position"/>; null, with nothing changed, for an unknown template.</summary>
    public SceneObject? Spawn(string? template, Vector3 position)
    {
        if (string.IsNullOrEmpty(template)) return null;
        if (!World.Templates.Contains(template))
        {
            Log.Warning($"[MenuSpawnManager] Menu template '{template}' is not registered.");
            return null;
        }
        if (_currentInstance.IsAlive()) _currentInstance.SetActive(false);
        if (_pool.TryGetValue(template, out var instance) && instance.IsAlive())
        {
            instance.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            instance.SetActive(true);
        }
        else
        {
            instance = World.Templates.Instantiate(template, position, Quaternion.Identity);
            if (instance is null)
            {
                _currentInstance = null;
                return null;
            }
            instance.Name = template;
            _pool[template] = instance;
        }
        _currentInstance = instance;
        return instance;
    }

    public void DespawnCurrent()
    {
        if (_currentInstance.IsAlive()) _currentInstance.SetActive(false);
        _currentInstance = null;
    }

    public void ClearPool()
    {
        foreach (var instance in _pool.Values) World.Destroy(instance);
        _pool.Clear();
        _currentInstance = null;
    }
}
