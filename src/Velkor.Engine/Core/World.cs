using System.Reflection;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Engine.Scenes;
using Velkor.Engine.Templates;
using Velkor.Engine.Threading;
using Velkor.Engine.Time;

namespace Velkor.Engine;

/// <summary>
/// One running game: its objects, clocks, scenes, templates and subsystems, advanced one frame
/// at a time by <see cref="RunFrame"/>. Frame order: clocks, input, network pump, first frames,
/// fixed steps (callbacks, physics, fixed-step routines), each-frame callbacks, routines and
/// delayed calls, tweens, after-frame callbacks, render, end-of-frame routines, deferred
/// destroys, deferred scene load, main-thread continuations, network send.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = [];
    // Replaced, never changed in place: a pass walks the array it started with, so a system
    // attached during a phase neither breaks nor joins nor shifts that pass.
    private WorldSystem[] _systems = [];
    private readonly List<(EngineObject Target, double DueAt)> _destroyQueue = [];
    private readonly List<EngineObject> _dueDestroys = [];
    private List<SceneObject>? _collector;
    private int _dormantDepth;
    private (string Name, SceneLoadOperation Operation)? _pendingLoad;
    private readonly List<SceneLoadOperation> _supersededLoads = [];
    private Assembly[] _hookAssemblies = [];
    private bool _firstSceneLoaded;
    private bool _started;

    public World(ITimeSource? timeSource = null)
    {
        Time = new Clock(timeSource ?? new WallClockTimeSource());
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry(this);
    }

    public Clock Time { get; }

    public SceneRegistry Scenes { get; } = new();

    public TemplateRegistry Templates { get; }

    public MainThreadContext MainThread { get; } = new();

    /// <summary>The name of the scene built last, or "" before the first.</summary>
    public string ActiveSceneName { get; private set; } = "";

    public bool IsDisposed { get; private set; }

    /// <summary>Raised after a scene is built, created and enabled, before its first frames.</summary>
    public event Action<string>? SceneLoaded;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Counts changes of any transform's local pose or parent, so a system can tell at once that nothing moved.</summary>
    internal long TransformChanges { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public int RoutineCount => Routines.RoutineCount;

    /// <summary>Creates an object, at the world origin or under <paramref name="parent"/> with an identity local pose.</summary>
    public SceneObject CreateObject(string name = "Object", Transform? parent = null)
    {
        ThrowIfDisposed();
        var mode = _dormantDepth > 0 || parent?.Owner.Mode == ObjectMode.Dormant ? ObjectMode.Dormant
            : _collector is not null ? ObjectMode.Pending
            : ObjectMode.Live;
        var obj = new SceneObject(this, name, mode);
        if (mode != ObjectMode.Dormant) _collector?.Add(obj);
        AddRoot(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Marks the root of <paramref name="obj"/> (and so its whole hierarchy) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => obj.Transform.Root.Owner.KeepAcrossLoads = true;

    /// <summary>
    /// Destroys an object or a component at the end of this frame, or once <paramref name="delaySeconds"/>
    /// of frame time have passed. Until then it stays alive; afterwards it tests as absent.
    /// </summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0)
    {
        switch (target)
        {
            case null or { IsDestroyed: true }:
                return;
            case Transform:
                Log.Error($"A transform cannot be destroyed on its own; destroy '{target.Name}' instead.");
                return;
            case SceneObject obj:
                if (delaySeconds <= 0) obj.DestroyRequested = true;
                break;
            case Component component:
                if (delaySeconds <= 0) component.DestroyRequested = true;
                break;
            default:
                return;
        }
        _destroyQueue.Add((target, Time.FrameTime + Math.Max(0, delaySeconds)));
    }

    /// <summary>Requests a scene load; it happens at the end of the current frame, replacing every object not kept across loads.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        ThrowIfDisposed();
        var operation = new SceneLoadOperation(name);
        if (_pendingLoad is { } earlier)
        {
            Log.Info($"Scene load '{earlier.Name}' replaced by '{name}' before it ran.");
            _supersededLoads.Add(earlier.Operation);
        }
        _pendingLoad = (name, operation);
        return operation;
    }

    /// <summary>
    /// Runs the before-first-scene hooks of <paramref name="hookAssemblies"/>, then builds the
    /// first scene at once (its after-first-scene hooks run once it is announced).
    /// </summary>
    public SceneLoadOperation Start(string firstScene, params Assembly[] hookAssemblies)
    {
        ThrowIfDisposed();
        if (_started) throw new InvalidOperationException("the world has already started");
        _started = true;
        _hookAssemblies = hookAssemblies;
        RunHooks<BeforeFirstSceneAttribute>();
        var operation = new SceneLoadOperation(firstScene);
        WithMainThreadContext(world => world.PerformLoad(firstScene, operation));
        return operation;
    }

    /// <summary>Advances the world by one frame of whatever its time source says has passed.</summary>
    public void RunFrame()
    {
        ThrowIfDisposed();
        WithMainThreadContext(static world => world.RunFramePhases());
    }

    /// <summary>Test helper: advances a <see cref="ManualTimeSource"/> by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds)
    {
        if (Time.Source is not ManualTimeSource manual)
            throw new InvalidOperationException("Step needs a world driven by a ManualTimeSource");
        manual.Advance(seconds);
        RunFrame();
    }

    /// <summary>Test helper: runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(double seconds, int frames)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        foreach (var system in _systems)
            if (system is T found) return found;
        return Attach(new T { World = this });
    }

    // Apart from the lookup: the closure below would otherwise be allocated on every call, found or not.
    private T Attach<T>(T created) where T : WorldSystem
    {
        var at = Array.FindIndex(_systems, s => s.Order > created.Order);
        if (at < 0) at = _systems.Length;
        _systems = [.. _systems.AsSpan(0, at), created, .. _systems.AsSpan(at)];
        created.OnAttached();
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem
    {
        foreach (var system in _systems)
            if (system is T found) return found;
        return null;
    }

    internal void ReportCallbackFailure(Component component, string callback, Exception e)
    {
        var objectName = component.IsDestroyed ? component.Name : component.Owner.Name;
        Log.Exception(e, $"{e.GetType().Name} in {component.GetType().Name}.{callback} on '{objectName}': {e.Message}");
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        WithMainThreadContext(static world =>
        {
            foreach (var root in world._roots.ToArray()) world.DestroyImmediately(root);
            world._destroyQueue.Clear();
            foreach (var system in world._systems) RunSystem(system, static s => s.Shutdown());
        });
        _systems = [];
        Templates.Clear();
        IsDisposed = true;
    }

    private void RunFramePhases()
    {
        Time.BeginFrame();
        ForEachSystem(static s => s.PollInput());
        ForEachSystem(static s => s.PumpNetwork());
        Lifecycle.RunPendingStarts();
        while (Time.TryEnterFixedStep())
        {
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.RunFixedStep();
                ForEachSystem(static s => s.FixedStep(s.World.Time.FixedDeltaTime));
                Routines.ResumeFixedStep();
            }
            finally
            {
                Time.ExitFixedStep();
            }
        }
        Lifecycle.RunPendingStarts();
        Lifecycle.RunFrame();
        Routines.ResumeFrame();
        ForEachSystem(static s => s.Animate());
        Lifecycle.RunAfterFrame();
        ForEachSystem(static s => s.Render());
        Routines.ResumeEndOfFrame();
        ProcessDestroyQueue();
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            PerformLoad(load.Name, load.Operation);
        }
        MainThread.Pump();
        ForEachSystem(static s => s.SendNetwork());
    }

    private void ForEachSystem(Action<WorldSystem> phase)
    {
        foreach (var system in _systems) RunSystem(system, phase);
    }

    private static void RunSystem(WorldSystem system, Action<WorldSystem> phase)
    {
        try
        {
            phase(system);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{e.GetType().Name} in system {system.GetType().Name}: {e.Message}");
        }
    }

    // Takes the world as a parameter so per-frame callers can pass a static lambda and allocate nothing.
    private void WithMainThreadContext(Action<World> action)
    {
        var previous = SynchronizationContext.Current;
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            action(this);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destroy callbacks may destroy more; those due now go in the same pass. Due entries
        // move to a reused list, so frames that only wait on delayed destroys allocate nothing.
        var now = Time.FrameTime;
        for (var pass = 0; pass < 16 && _destroyQueue.Count > 0; pass++)
        {
            var kept = 0;
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                var entry = _destroyQueue[i];
                if (entry.DueAt <= now) _dueDestroys.Add(entry.Target);
                else _destroyQueue[kept++] = entry;
            }
            if (_dueDestroys.Count == 0) return;
            _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
            foreach (var target in _dueDestroys) DestroyImmediately(target);
            _dueDestroys.Clear();
        }
    }

    private void DestroyImmediately(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject obj:
                Lifecycle.DestroyNow(obj);
                var parent = obj.Transform.Parent;
                if (parent is null) RemoveRoot(obj);
                else parent.DetachChildForDestroy(obj.Transform);
                break;
            case Component component:
                Lifecycle.DestroyNow(component);
                break;
        }
    }

    private void PerformLoad(string name, SceneLoadOperation operation)
    {
        var superseded = _supersededLoads.ToArray();
        _supersededLoads.Clear();
        if (!Scenes.TryGet(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered.");
            operation.Complete(false);
            foreach (var old in superseded) old.Complete(false);
            return;
        }

        foreach (var root in _roots.ToArray())
            if (!root.KeepAcrossLoads) DestroyImmediately(root);

        var built = new List<SceneObject>();
        _collector = built;
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{name}' failed: {e.Message}");
        }
        finally
        {
            _collector = null;
        }

        ActiveSceneName = name;
        Lifecycle.StartBuilt(built);
        ForEachSystem(s => s.SceneStarted(name));
        RaiseSceneLoaded(name);
        if (!_firstSceneLoaded)
        {
            _firstSceneLoaded = true;
            RunHooks<AfterFirstSceneAttribute>();
        }
        Lifecycle.RunPendingStarts();
        foreach (var old in superseded) old.Complete(false);
        operation.Complete(true);
    }

    private void RaiseSceneLoaded(string name)
    {
        Handlers.InvokeEach(SceneLoaded, h => ((Action<string>)h)(name),
            (_, e) => $"{e.GetType().Name} in a scene-loaded handler: {e.Message}");
    }

    private void RunHooks<TAttribute>() where TAttribute : Attribute
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in _hookAssemblies)
        foreach (var type in assembly.GetTypes())
        foreach (var method in type.GetMethods(flags))
        {
            if (method.GetCustomAttribute<TAttribute>() is null) continue;
            var parameters = method.GetParameters();
            try
            {
                if (parameters.Length == 0) method.Invoke(null, null);
                else if (parameters.Length == 1 && parameters[0].ParameterType == typeof(World)) method.Invoke(null, [this]);
                else Log.Error($"Start-up hook {type.Name}.{method.Name} must take no parameter or the World.");
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, $"Start-up hook {type.Name}.{method.Name} failed: {e.InnerException.Message}");
            }
        }
    }

    internal SceneObject BuildDormant(string name, Action<SceneObject> build)
    {
        _dormantDepth++;
        try
        {
            var root = CreateObject(name);
            build(root);
            return root;
        }
        finally
        {
            _dormantDepth--;
        }
    }

    internal SceneObject? BuildLive(string name, Action<SceneObject> build, Action<SceneObject> place)
    {
        var outer = _collector;
        var built = outer ?? [];
        _collector = built;
        SceneObject root;
        try
        {
            root = CreateObject(name);
            try
            {
                build(root);
                place(root);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Building '{name}' failed: {e.Message}");
                root.MarkDestroyedTree();
                RemoveRoot(root);
                return null;
            }
        }
        finally
        {
            _collector = outer;
        }
        if (outer is null && _dormantDepth == 0) Lifecycle.StartBuilt(built);
        return root;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (obj.Mode != ObjectMode.Dormant) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
