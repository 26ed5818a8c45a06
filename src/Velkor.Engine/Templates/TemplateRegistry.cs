using System.Numerics;

namespace Velkor.Engine.Templates;

/// <summary>
/// Named object factories. Only registered names resolve: a name that came from a file or a
/// peer is looked up here and never becomes a path or a type.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Action<SceneObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prototype> _prototypes = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => _world = world;

    /// <summary>Registers a factory that fills in a fresh root object (already named after the template).</summary>
    public void Register(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_factories.TryAdd(name, build))
            throw new InvalidOperationException($"template '{name}' is registered twice");
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>The dormant prototype of a template, built once; null with a warning for an unknown name.</summary>
    public Prototype? Load(string name)
    {
        if (_prototypes.TryGetValue(name, out var cached)) return cached;
        if (!TryGetFactory(name, out var build)) return null;
        var root = _world.BuildDormant(name, build);
        var prototype = new Prototype(name, root);
        _prototypes[name] = prototype;
        return prototype;
    }

    /// <summary>
    /// Builds a fresh copy at a world pose, optionally under a parent, and runs its creation and
    /// enable before returning. <paramref name="beforeCreate"/> runs after the copy is built and
    /// placed but before any of its callbacks. Returns null with a warning for an unknown name.
    /// </summary>
    public SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null,
        Action<SceneObject>? beforeCreate = null)
    {
        if (!TryGetFactory(name, out var build)) return null;
        return _world.BuildLive(name, build, root =>
        {
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
            root.Transform.SetPositionAndRotation(position, rotation);
            beforeCreate?.Invoke(root);
        });
    }

    /// <summary>
    /// Builds a fresh copy under <paramref name="parent"/>. With <paramref name="inWorldSpace"/> the
    /// template's own pose is a world pose; otherwise it is taken relative to the parent.
    /// </summary>
    public SceneObject? Instantiate(string name, Transform? parent, bool inWorldSpace = false,
        Action<SceneObject>? beforeCreate = null)
    {
        if (!TryGetFactory(name, out var build)) return null;
        return _world.BuildLive(name, build, root =>
        {
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: inWorldSpace);
            beforeCreate?.Invoke(root);
        });
    }

    internal void Clear() => _prototypes.Clear();

    private bool TryGetFactory(string name, out Action<SceneObject> build)
    {
        if (_factories.TryGetValue(name, out build!)) return true;
        Logging.Log.Warning($"Template '{name}' is not registered.");
        return false;
    }
}
