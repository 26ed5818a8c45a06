using Velkor.Engine;
using Velkor.VehiclePhysics;

namespace Velkor.Bench.Mayhem;

/// <summary>A rival's driver: holds its car until the round is on, then keeps it on the ring.</summary>
public sealed class RingDriver : Behaviour
{
    private static readonly DriverCommands Hold = new(0, 0, 0, 1, false);

    private VehicleController? _vehicle;

    public bool Driving { get; set; }

    protected override void OnCreate() => _vehicle = GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        if (_vehicle is { IsInitialized: true }) _vehicle.Input.SetPlayerInput(Driving ? RingCourse.Commands(_vehicle) : Hold);
    }
}
