using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Writes, at every multiple of the period in shared network time, one line with every vehicle
/// registered in the arena: owner, view, position and hit points. Lines of different clients
/// fall at nearly the same shared times, and each carries the time it was taken at. Sampled
/// after the frame's physics, so own vehicles and copies are both where this frame put them.
/// </summary>
public sealed class VehicleDump : Behaviour
{
    private MilestoneWriter? _report;
    private double _period;
    private double _next;

    /// <summary>Sets the report and the period in seconds; called once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report, TimeSpan period)
    {
        _report = report;
        _period = period.TotalSeconds;
    }

    protected override void OnAfterFrame()
    {
        if (_period <= 0 || !VehicleEntityManager.Instance.IsAlive() || NetworkSession.Of(World).Client is not { InRoom: true } client) return;
        var now = client.ServerTime;
        if (now < _next) return;
        // A time a hair below a multiple (0.3 / 0.1 is 2.999...) counts as that multiple, so that
        // no period gets two lines.
        _next = (Math.Floor(now / _period + 1e-9) + 1) * _period;
        var vehicles = new List<VehicleSample>();
        foreach (var entity in VehicleEntityManager.Instance.Entities)
            if (entity.IsAlive() && SampleOf(entity) is { } sample) vehicles.Add(sample);
        _report?.Write(new Milestone(Milestone.VehicleDump) { Time = Math.Round(now, 4), Vehicles = vehicles });
    }

    public static VehicleSample? SampleOf(VehicleEntity entity)
    {
        if (entity.View is not { } view) return null;
        var position = entity.GetComponent<RigidBody>()?.Position ?? entity.Transform.Position;
        var health = entity.GetComponent<VehicleHealthManager>();
        return new VehicleSample(view.OwnerActor, view.ViewId, Millimetres(position.X), Millimetres(position.Y), Millimetres(position.Z))
        {
            Hp = health is { IsActiveAndEnabled: true } ? health.CurrentHealth : null,
            Invulnerable = IsInvulnerable(entity) ? true : null,
        };
    }

    // An invulnerable vehicle's body collider is a trigger; a blinking one is invulnerable too.
    private static bool IsInvulnerable(VehicleEntity entity) =>
        entity.GetComponent<VehicleCollisionController>() is { IsBlinking: true }
        || entity.Transform.Find(VehicleParts.Body)?.Owner.GetComponent<Collider>() is { IsTrigger: true };

    private static float Millimetres(float metres) => MathF.Round(metres, 3);
}
