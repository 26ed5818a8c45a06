using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports each vehicle's collision pushes as their counts change: how many its owner sent for
/// its hits and how many it took from the network, with its view and owner, at the shared time
/// of the frame that saw the change.
/// </summary>
public sealed class PushWatcher : ChangeWatcher<CollisionForceWithEvents, (int Sent, int Applied)>
{
    protected override (int Sent, int Applied) StateOf(CollisionForceWithEvents push) => (push.SentPushes, push.AppliedPushes);

    protected override Milestone Describe(CollisionForceWithEvents push, (int Sent, int Applied) counts)
    {
        var view = push.GetComponent<NetworkView>();
        return new Milestone(Milestone.Push)
        {
            View = view?.ViewId,
            Actor = view?.OwnerActor,
            Sent = counts.Sent,
            Applied = counts.Applied,
            Time = NetworkSession.Of(World).Client?.ServerTime,
        };
    }
}
