using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports which vehicle and colour each player of the room goes with, as published on the
/// player ("player_vehicle", each time it changes). Lives across scene loads.
/// </summary>
public sealed class VehicleWatcher : NetCallbacksBehaviour
{
    private readonly Dictionary<int, (string? Template, int? Color)> _published = [];
    private MilestoneWriter? _report;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    public override void OnPlayerPropertiesUpdate(Player player, IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (!changed.ContainsKey(GameKeys.Player.PLAYER_VEHICLE_NAME) && !changed.ContainsKey(GameKeys.Player.VEHICLE_COLOR_INDEX)) return;
        var properties = player.CustomProperties;
        var now = (properties[GameKeys.Player.PLAYER_VEHICLE_NAME] as string, properties[GameKeys.Player.VEHICLE_COLOR_INDEX] as int?);
        if (_published.TryGetValue(player.ActorNumber, out var before) && before == now) return;
        _published[player.ActorNumber] = now;
        _report?.Write(new Milestone(Milestone.PlayerVehicle) { Actor = player.ActorNumber, Template = now.Item1, Color = now.Item2 });
    }
}
