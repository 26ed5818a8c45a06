namespace Velkor.Engine.Physics;

/// <summary>Finds the behaviours that receive a physics callback for one side of a pair and calls them safely.</summary>
internal static class CallbackDelivery
{
    /// <summary>
    /// Calls <paramref name="call"/> on every active, enabled behaviour implementing
    /// <typeparamref name="THandler"/> on the body's object and then on the collider's own object.
    /// Behaviours about to be destroyed are skipped; a throwing handler is logged and the rest go on.
    /// </summary>
    public static void Deliver<THandler, TArg>(Collider side, string callback, TArg argument, Action<THandler, TArg> call)
        where THandler : class
    {
        var bodyObject = side.Body?.Owner;
        if (bodyObject is not null) DeliverOn(bodyObject, callback, argument, call);
        if (!ReferenceEquals(bodyObject, side.Owner)) DeliverOn(side.Owner, callback, argument, call);
    }

    /// <summary>Whether anyone would receive a callback of this kind for the side.</summary>
    public static bool HasReceivers<THandler>(Collider side) where THandler : class
    {
        var bodyObject = side.Body?.Owner;
        return (bodyObject is not null && HasOn<THandler>(bodyObject))
               || (!ReferenceEquals(bodyObject, side.Owner) && HasOn<THandler>(side.Owner));
    }

    private static bool HasOn<THandler>(SceneObject obj) where THandler : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is THandler and Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static void DeliverOn<THandler, TArg>(SceneObject obj, string callback, TArg argument, Action<THandler, TArg> call)
        where THandler : class
    {
        var components = obj.Components;
        // Indexed: a handler may add or remove components while we go.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour || behaviour is not THandler handler) continue;
            if (IsDoomed(behaviour)) continue;
            try
            {
                call(handler, argument);
            }
            catch (Exception e)
            {
                behaviour.World.ReportCallbackFailure(behaviour, callback, e);
            }
        }
    }

    /// <summary>Whether a destroy of the behaviour or one of its objects is pending.</summary>
    public static bool IsDoomed(Component component)
    {
        if (component.DestroyRequested) return true;
        for (var t = component.Owner.Transform; t is not null; t = t.Parent)
            if (t.Owner.DestroyRequested) return true;
        return false;
    }
}
