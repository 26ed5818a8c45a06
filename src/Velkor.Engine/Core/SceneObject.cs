namespace Velkor.Engine;

/// <summary>
/// An object in a world: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and
/// an ordered list of components. Created through <see cref="World.CreateObject"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(World world, string name, ObjectMode mode)
    {
        World = world;
        Name = name;
        Mode = mode;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public World World { get; }

    public Transform Transform { get; }

    public string Tag { get; set; } = Tags.Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), value, "layer is 0..31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; dormant prototypes are never active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Mode == ObjectMode.Dormant || IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Whether the root of this object survives scene loads.</summary>
    public bool LivesAcrossLoads => Transform.Root.Owner.KeepAcrossLoads;

    internal bool KeepAcrossLoads { get; set; }

    internal ObjectMode Mode { get; set; }

    internal bool DestroyRequested { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMaybeChanged(wasActive);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        if (Mode != ObjectMode.Live || IsDestroyed) return;
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) World.Lifecycle.ActivateHierarchy(this);
        else World.Lifecycle.DeactivateHierarchy(this);
    }

    public SceneObject CreateChild(string name) => World.CreateObject(name, Transform);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component (and first any companions it requires that are missing). On an active
    /// live object its creation and enable run before this returns.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed '{Name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));

        var info = TypeInfoCache.Get(type);
        if (info.OnePerObject)
        {
            var existing = _components.Find(c => c.GetType() == type);
            if (existing is not null)
            {
                Logging.Log.Warning($"'{Name}' already has a {type.Name}; only one is allowed.");
                return existing;
            }
        }
        foreach (var companion in info.Companions)
        {
            if (_components.Find(companion.IsInstanceOfType) is null) AddComponent(companion);
        }

        var component = (Component)Activator.CreateInstance(type)!;
        component.Attach(this);
        _components.Add(component);
        if (Mode == ObjectMode.Live && ActiveInHierarchy) World.Lifecycle.CreateAndEnable(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) list.Add(match);
        return list;
    }

    /// <summary>The first match on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Mode != ObjectMode.Dormant) return null;
        var chainActive = true;
        for (var t = Transform; t is not null && chainActive; t = t.Parent) chainActive = t.Owner._activeSelf;
        return FirstInChildren<T>(this, includeInactive, chainActive);
    }

    // The search below an object that qualified; whether the chain above each child is active is
    // carried down rather than walked up again at every object of the tree.
    private static T? FirstInChildren<T>(SceneObject obj, bool includeInactive, bool chainActive) where T : class
    {
        var own = obj.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in obj.Transform.Children)
        {
            var next = child.Owner;
            if (!includeInactive && !next._activeSelf) continue;
            var nextChainActive = chainActive && next._activeSelf;
            if (!includeInactive && next.Mode != ObjectMode.Dormant && (next.IsDestroyed || !nextChainActive)) continue;
            var found = FirstInChildren<T>(next, includeInactive, nextChainActive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A snapshot of the matches on this object and its descendants, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        AddComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Appends what <see cref="GetComponentsInChildren{T}"/> would return, so callers gathering many trees share one list.</summary>
    internal void AddComponentsInChildren<T>(List<T> list, bool includeInactive) where T : class =>
        Collect(this, list, includeInactive, Mode == ObjectMode.Dormant || ActiveInHierarchy);

    private static void Collect<T>(SceneObject obj, List<T> list, bool includeInactive, bool active) where T : class
    {
        if (!includeInactive && !active) return;
        foreach (var c in obj._components)
            if (c is T match && !c.IsDestroyed) list.Add(match);
        foreach (var child in obj.Transform.Children)
            Collect(child.Owner, list, includeInactive, active && child.Owner._activeSelf);
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent) list.AddRange(t.Owner.GetComponents<T>());
        return list;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Drops a subtree that never started (a failed build): no callbacks, just absent.</summary>
    internal void MarkDestroyedTree()
    {
        foreach (var obj in Lifecycle.Preorder(this))
        {
            foreach (var c in obj._components) c.MarkDestroyed();
            obj.MarkDestroyed();
        }
    }
}

internal enum ObjectMode
{
    /// <summary>In the world with a running lifecycle.</summary>
    Live,

    /// <summary>Being built (scene or template instance): the lifecycle starts when the build ends.</summary>
    Pending,

    /// <summary>A template prototype: readable, never active, never called back.</summary>
    Dormant,
}
