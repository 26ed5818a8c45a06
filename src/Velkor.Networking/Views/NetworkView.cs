using Velkor.Engine;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// Makes its object known to the room by a view id: the target of remote calls and state
/// streams. A view placed in a scene gets an id below 1000 from its place in scene order (the
/// same on every client) and belongs to the room, that is to the current master; a view made
/// by networked instantiation carries the id, owner and data of its record.
/// </summary>
[OnePerObject]
public sealed class NetworkView : Behaviour
{
    /// <summary>Ids below this belong to the room (scene views); above, actor × 1000 + n.</summary>
    public const int FirstActorViewId = 1000;

    private readonly List<Component> _observed = [];
    private bool _observedSet;
    private int _instantiationOwner;
    private NetworkSession? _session;

    /// <summary>0 until the view is placed in a scene or built by networked instantiation.</summary>
    public int ViewId { get; private set; }

    public bool IsSceneView { get; private set; }

    public bool IsInstantiated { get; private set; }

    /// <summary>The template a networked instantiation built this object from; "" for scene views.</summary>
    public string TemplateName { get; private set; } = "";

    /// <summary>The creation data of a networked instantiation, the same list on every client.</summary>
    public object?[]? InstantiationData { get; private set; }

    /// <summary>Set once a networked destroy has been requested or received; the view no longer takes part.</summary>
    public bool IsNetworkDestroyed { get; private set; }

    /// <summary>Views with ids below 1000 are the room's: the current master acts for them.</summary>
    public bool IsRoomView => ViewId is > 0 and < FirstActorViewId;

    public NetworkSession Session => _session ??= NetworkSession.Of(World);

    /// <summary>The owning actor: the instantiating actor, or the master for the room's views (0 outside a room).</summary>
    public int OwnerActor => IsRoomView ? Session.Client?.CurrentRoom?.MasterClientId ?? 0 : _instantiationOwner;

    public Player? OwnerPlayer => Session.Client?.CurrentRoom?.GetPlayer(OwnerActor);

    /// <summary>
    /// Whether this client acts for the view: it owns it, or it is a room view and this client is
    /// the master. Outside a room a room view is this client's, there being nobody else.
    /// </summary>
    public bool IsMine
    {
        get
        {
            var client = Session.Client;
            if (client is null || !client.InRoom) return IsRoomView || ViewId == 0;
            return OwnerActor == client.LocalPlayer.ActorNumber;
        }
    }

    /// <summary>
    /// Whether a message stamped <paramref name="sender"/> comes from whoever acts for this view:
    /// its owning actor, or for a room view the master of the moment it was sent.
    /// </summary>
    public bool IsFromOwner(SenderStamp sender) => IsRoomView ? sender.WasMaster : sender.Actor == OwnerActor;

    /// <summary>
    /// The components whose state streams through this view, in stream order. Unless set, the
    /// stream observers on this object in component order.
    /// </summary>
    public IReadOnlyList<Component> ObservedComponents
    {
        get
        {
            if (_observedSet) return _observed;
            var observed = new List<Component>();
            CollectObserved(observed);
            return observed;
        }
    }

    /// <summary>Fills <paramref name="observed"/> with <see cref="ObservedComponents"/>, for callers that keep one list.</summary>
    internal void CollectObserved(List<Component> observed)
    {
        observed.Clear();
        if (_observedSet)
        {
            observed.AddRange(_observed);
            return;
        }
        // By index: the streamer asks every tick for each owned view, room views among them, and a
        // foreach over the read-only list would box an enumerator each time.
        var components = Owner.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IStreamObserver && !components[i].IsDestroyed) observed.Add(components[i]);
    }

    /// <summary>Sets the observed components and their fixed order; each must be a stream observer.</summary>
    public void SetObserved(params Component[] components)
    {
        foreach (var component in components)
        {
            if (component is not IStreamObserver)
                throw new ArgumentException($"{component.GetType().Name} does not observe a state stream.", nameof(components));
        }
        _observed.Clear();
        _observed.AddRange(components);
        _observedSet = true;
    }

    /// <summary>Runs a remote-callable method of this object on the clients that <paramref name="target"/> names.</summary>
    public bool Call(string methodName, RemoteCallTarget target, params object?[] args) =>
        Session.SendRemoteCall(this, methodName, target, args ?? []);

    protected override void OnCreate() => Session.Views.Created(this);

    protected override void OnDestroyed() => _session?.Views.Remove(this);

    internal void AssignSceneId(int viewId)
    {
        ViewId = viewId;
        IsSceneView = true;
    }

    internal void InitInstantiated(NetworkSession session, InstantiationRecord record)
    {
        _session = session;
        ViewId = record.ViewId;
        _instantiationOwner = record.OwnerActor;
        TemplateName = record.Template;
        InstantiationData = record.Data;
        IsInstantiated = true;
    }

    internal void MarkNetworkDestroyed() => IsNetworkDestroyed = true;
}
