using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports each vehicle's player tag as its shown name or visibility changes: the text of the
/// tag's name, whether the tag is on, and the vehicle's view and owner.
/// </summary>
public sealed class TagWatcher : ChangeWatcher<Velkor.PlayerBillboard, (string Name, bool Shown)>
{
    protected override (string Name, bool Shown) StateOf(Velkor.PlayerBillboard tag) =>
        (tag.nameLabels.FirstOrDefault()?.Text ?? "", tag.Owner.ActiveInHierarchy);

    protected override Milestone Describe(Velkor.PlayerBillboard tag, (string Name, bool Shown) state)
    {
        var view = tag.GetComponentInParent<NetworkView>();
        return new Milestone(Milestone.Tag) { View = view?.ViewId, Actor = view?.OwnerActor, Message = state.Name, Shown = state.Shown };
    }
}
