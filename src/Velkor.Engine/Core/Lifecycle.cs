/*
 * Moves components through their life, from creation to destruction. Enable does not schedule a
 * new behaviour at once: it queues it, and RunPendingStarts runs its first-frame callback before
 * it enters the lists that RunFixedStep, RunFrame and RunAfterFrame walk. A behaviour that has
 * already started goes straight back into those lists when enabled again. State flags on the
 * component change before the matching callback runs, so callbacks may call back into these
 * methods. Exceptions from callbacks are caught and handed to the world.
 */
namespace Velkor.Engine;

/// <summary>
/// Runs creation, enable, first-frame, disable and destruction callbacks for one world and
/// keeps the per-frame callback lists.
/// </summary>
internal sealed class Lifecycle(World world)
{
    private readonly CallbackList _fixedStep = new(CallbackKind.FixedStep);
    private readonly CallbackList _frame = new(CallbackKind.Frame);
    private readonly CallbackList _afterFrame = new(CallbackKind.AfterFrame);
    /// <summary>
    /// Two lists that swap roles, so a start queued by a running callback never changes the list
    /// being enumerated.
    /// </summary>
    private List<(Behaviour Behaviour, long Sequence)> _pendingStarts = [];
    private List<(Behaviour Behaviour, long Sequence)> _runningStarts = [];
    private long _sequence;

    public void CreateAndEnable(Component component)
    {
        if (!component.RunCreate()) return;
        // Tested after creation because OnCreate may have disabled the behaviour or deactivated
        // its object. If OnCreate already caused the enable, Enable returns at once.
        if (component is Behaviour { Enabled: true } behaviour && component.Owner.ActiveInHierarchy)
            Enable(behaviour);
    }

    /// <summary>Runs creation and enable for a finished build, ordered by class order, then by scene order.</summary>
    public void StartBuilt(IReadOnlyList<SceneObject> built)
    {
        var components = new List<(Component Component, int Index)>();
        var members = new HashSet<SceneObject>(built);
        // The whole build turns live before the first callback runs.
        foreach (var obj in built) obj.Mode = ObjectMode.Live;
        // Scene order is hierarchy order: walk each built subtree from its top.
        foreach (var top in built)
        {
            var parent = top.Transform.Parent;
            // An object whose parent is also in the build is reached from that parent's subtree;
            // walking it here too would list its components twice.
            if (parent is not null && members.Contains(parent.Owner)) continue;
            foreach (var obj in Preorder(top))
            {
                // The subtree can hold objects outside this build, which are passed over. Inactive
                // ones wait for ActivateHierarchy.
                if (!members.Contains(obj) || !obj.ActiveInHierarchy) continue;
                foreach (var c in obj.Components) components.Add((c, components.Count));
            }
        }
        components.Sort(static (a, b) =>
        {
            // List.Sort is not stable, so the index has to break ties to keep scene order.
            var byOrder = a.Component.LifecycleOrder.CompareTo(b.Component.LifecycleOrder);
            return byOrder != 0 ? byOrder : a.Index.CompareTo(b.Index);
        });
        foreach (var (component, _) in components)
        {
            // Checked again because an earlier callback in this loop may have destroyed the
            // component or deactivated its object.
            if (component.IsDestroyed || !component.Owner.ActiveInHierarchy) continue;
            CreateAndEnable(component);
        }
    }

    public void Enable(Behaviour behaviour)
    {
        // A behaviour with a destroy pending on itself or an ancestor is not enabled again.
        if (behaviour.IsEnabledNow || !behaviour.IsCreated || behaviour.IsDestroyed || IsDoomed(behaviour)) return;
        behaviour.IsEnabledNow = true;
        try
        {
            behaviour.OnEnable();
        }
        catch (Exception e)
        {
            world.ReportCallbackFailure(behaviour, nameof(Behaviour.OnEnable), e);
        }
        // OnEnable may have disabled the behaviour, which must then be neither scheduled nor
        // queued.
        if (!behaviour.IsEnabledNow) return;
        // Disable leaves a queued start in place, so StartQueued prevents a second entry when a
        // behaviour is turned off and on before its first frame.
        if (behaviour.HasStarted) Schedule(behaviour);
        else if (!behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            _pendingStarts.Add((behaviour, _sequence++));
        }
    }

    public void Disable(Behaviour behaviour)
    {
        // Pairs each OnDisable with an earlier enable, so a behaviour that was never enabled gets
        // no callback.
        if (!behaviour.IsEnabledNow) return;
        behaviour.IsEnabledNow = false;
        Unschedule(behaviour);
        try
        {
            behaviour.OnDisable();
        }
        catch (Exception e)
        {
            world.ReportCallbackFailure(behaviour, nameof(Behaviour.OnDisable), e);
        }
    }

    /// <summary>First-frame callbacks of every behaviour enabled since the last call, by class order.</summary>
    public void RunPendingStarts()
    {
        // Repeats until nothing is queued, so behaviours enabled by a first-frame callback start
        // in this same call. Each batch is sorted by itself: order -10 queued during a batch still
        // runs after that batch's order 0.
        while (_pendingStarts.Count > 0)
        {
            (_pendingStarts, _runningStarts) = (_runningStarts, _pendingStarts);
            _runningStarts.Sort(static (a, b) =>
            {
                var byOrder = a.Behaviour.LifecycleOrder.CompareTo(b.Behaviour.LifecycleOrder);
                return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
            });
            foreach (var (behaviour, _) in _runningStarts)
            {
                // Cleared before the checks, so a behaviour skipped here can be queued again by a
                // later Enable.
                behaviour.StartQueued = false;
                if (!behaviour.IsEnabledNow || behaviour.HasStarted || behaviour.IsDestroyed || IsDoomed(behaviour)) continue;
                // Set before the callback, so a disable and enable inside OnFirstFrame schedules
                // directly. The Schedule below then changes nothing, because CallbackList.Add
                // ignores a behaviour that already has a slot. A callback that throws still counts
                // as started.
                behaviour.HasStarted = true;
                try
                {
                    behaviour.OnFirstFrame();
                }
                catch (Exception e)
                {
                    world.ReportCallbackFailure(behaviour, nameof(Behaviour.OnFirstFrame), e);
                }
                if (behaviour.IsEnabledNow) Schedule(behaviour);
            }
            // Must be empty before the next swap makes it the pending list.
            _runningStarts.Clear();
        }
    }

    public void RunFixedStep() => _fixedStep.Invoke(world);

    public void RunFrame() => _frame.Invoke(world);

    public void RunAfterFrame() => _afterFrame.Invoke(world);

    public void ActivateHierarchy(SceneObject root)
    {
        foreach (var obj in Preorder(root))
        {
            if (!obj.ActiveInHierarchy) continue;
            // Walks a copy, since callbacks may add or remove components. The check inside stops
            // once a callback deactivates the object.
            foreach (var component in obj.Components.ToArray())
            {
                if (!obj.ActiveInHierarchy) break;
                if (!component.IsCreated) CreateAndEnable(component);
                else if (component is Behaviour { Enabled: true } behaviour) Enable(behaviour);
            }
        }
    }

    public void DeactivateHierarchy(SceneObject root)
    {
        foreach (var obj in Preorder(root))
        {
            // Skips objects that are active again, for instance through an earlier OnDisable.
            if (obj.ActiveInHierarchy) continue;
            foreach (var component in obj.Components.ToArray())
            {
                if (component is not Behaviour behaviour) continue;
                Disable(behaviour);
                // Runs for disabled behaviours too, as Disable returns early for them. Delayed
                // calls are kept here and cancelled only on destruction.
                behaviour.StopAllRoutines();
            }
        }
    }

    /// <summary>Disables, then destroys, every component of the subtree; the objects become absent.</summary>
    public void DestroyNow(SceneObject root)
    {
        // One snapshot serves both passes, so the whole subtree is disabled before the first
        // OnDestroyed runs.
        var objects = Preorder(root);
        foreach (var obj in objects)
        {
            // A disable callback may add a component; the destroy pass below still takes it.
            foreach (var component in obj.Components.ToArray())
            {
                if (component is not Behaviour behaviour) continue;
                Disable(behaviour);
                behaviour.StopAllRoutines();
                behaviour.CancelCalls();
            }
        }
        foreach (var obj in objects)
        {
            foreach (var component in obj.Components.ToArray()) DestroyCallback(component);
            obj.MarkDestroyed();
        }
    }

    public void DestroyNow(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is Behaviour behaviour)
        {
            Disable(behaviour);
            behaviour.StopAllRoutines();
            behaviour.CancelCalls();
        }
        DestroyCallback(component);
        // Detached last, so OnDestroyed runs while the component is still on its object.
        component.Owner.RemoveComponent(component);
    }

    private void DestroyCallback(Component component)
    {
        if (component.IsDestroyed) return;
        var wasCreated = component.IsCreated;
        // Marked before the callback, so a nested destroy returns early and OnDestroyed already
        // sees IsDestroyed as true. A component that was never created is marked without a
        // callback.
        component.MarkDestroyed();
        if (!wasCreated) return;
        try
        {
            component.OnDestroyed();
        }
        catch (Exception e)
        {
            world.ReportCallbackFailure(component, nameof(Component.OnDestroyed), e);
        }
    }

    private void Schedule(Behaviour behaviour)
    {
        var info = TypeInfoCache.Get(behaviour.GetType());
        if (info.HasFixedStep) _fixedStep.Add(behaviour);
        if (info.HasFrame) _frame.Add(behaviour);
        if (info.HasAfterFrame) _afterFrame.Add(behaviour);
    }

    private void Unschedule(Behaviour behaviour)
    {
        // Removing from a list the behaviour is not in does nothing, so its type need not be
        // looked up.
        _fixedStep.Remove(behaviour);
        _frame.Remove(behaviour);
        _afterFrame.Remove(behaviour);
    }

    /// <summary>
    /// Destruction is deferred, so a request on the component, its object or any ancestor counts
    /// before it is carried out.
    /// </summary>
    private static bool IsDoomed(Component component)
    {
        if (component.DestroyRequested) return true;
        for (var t = component.Owner.Transform; t is not null; t = t.Parent)
            if (t.Owner.DestroyRequested) return true;
        return false;
    }

    /// <summary>
    /// Builds the full list up front, so callbacks can change the hierarchy without disturbing the
    /// caller's loop.
    /// </summary>
    internal static List<SceneObject> Preorder(SceneObject root)
    {
        var list = new List<SceneObject>();
        AddPreorder(root, list);
        return list;
    }

    /// <summary>Appends <paramref name="root"/> and its descendants, each parent before its children, in child order.</summary>
    internal static void AddPreorder(SceneObject root, List<SceneObject> list)
    {
        list.Add(root);
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++) AddPreorder(t.GetChild(i).Owner, list);
    }
}
