namespace Velkor.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. Creation runs once,
/// when the component is added to an active object or when its object first becomes active;
/// destruction runs once, at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => Owner.Transform;

    public World World => Owner.World;

    public override string Name
    {
        get => _owner?.Name ?? "";
        set => Owner.Name = value;
    }

    internal bool IsCreated { get; private set; }

    internal bool DestroyRequested { get; set; }

    internal int LifecycleOrder => TypeInfoCache.Get(GetType()).Order;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Runs the creation callback once; returns false when it had already run.</summary>
    internal bool RunCreate()
    {
        if (IsCreated) return false;
        IsCreated = true;
        try
        {
            OnCreate();
        }
        catch (Exception e)
        {
            World.ReportCallbackFailure(this, nameof(OnCreate), e);
        }
        return true;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Called once, before any other callback of this component.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Called once when the component or its object is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        Owner.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in frame time.</summary>
    public void Destroy(EngineObject target, float delaySeconds = 0) => World.Destroy(target, delaySeconds);
}
