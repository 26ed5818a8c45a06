/*
 * Turns an instantiation record from the client into a live object in the session's world. Build
 * checks the record first, and a failed check logs a warning and returns with nothing created.
 * Otherwise the hook passed to Instantiate prepares and registers the view, and the object's
 * observers are told once it exists.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// Builds the local copy of a networked object from its record: only registered template
/// names resolve, and the view id, owner and data are set before any creation callback.
/// </summary>
internal static class NetworkInstantiator
{
    public static void Build(NetworkSession session, InstantiationRecord record)
    {
        if (!session.World.Templates.Contains(record.Template))
        {
            Log.Warning($"Instantiation of unknown template '{record.Template}' (view {record.ViewId}, actor {record.OwnerActor}) dropped.");
            return;
        }
        // The result of TryAdd below is ignored, so an id already in use must be turned away
        // before anything is built.
        if (session.Views.Find(record.ViewId) is not null)
        {
            Log.Warning($"Instantiation of '{record.Template}' as view {record.ViewId} dropped: that view exists here.");
            return;
        }
        if (!IsFinite(record))
        {
            Log.Warning($"Instantiation of '{record.Template}' (view {record.ViewId}) dropped: its pose is not finite.");
            return;
        }

        NetworkView? view = null;
        var obj = session.World.Templates.Instantiate(record.Template, record.Position, record.Rotation, parent: null, beforeCreate: root =>
        {
            view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
            view.InitInstantiated(session, record);
            // Registered inside the hook, so creation callbacks can already find the view by its
            // id.
            session.Views.TryAdd(view);
        });
        // A creation callback may have destroyed the object already; its observers are then not
        // called.
        if (!obj.IsAlive() || view is null) return;
        foreach (var observer in obj.GetComponents<IInstantiationObserver>())
            Failures.Guard(observer, nameof(IInstantiationObserver.OnNetworkInstantiated), () => observer.OnNetworkInstantiated(view));
    }

    private static bool IsFinite(InstantiationRecord r) =>
        float.IsFinite(r.Position.X) && float.IsFinite(r.Position.Y) && float.IsFinite(r.Position.Z)
        && float.IsFinite(r.Rotation.X) && float.IsFinite(r.Rotation.Y) && float.IsFinite(r.Rotation.Z) && float.IsFinite(r.Rotation.W);
}
