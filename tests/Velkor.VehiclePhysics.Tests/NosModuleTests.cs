/*
 * Checks the boost charge of NosModule: it drains while boosting, adds speed, waits for a delay
 * and then refills. An identical car without boost runs beside the boosted one as the yardstick
 * for the extra speed.
 */
namespace Velkor.VehiclePhysics.Tests;

public sealed class NosModuleTests
{
    [Fact]
    public void Boosting_drains_the_charge_and_pushes_then_it_refills_after_the_delay()
    {
        using var track = new TestTrack();
        var boosted = track.Spawn(VehiclePreset.Sport, x: -10);
        var plain = track.Spawn(VehiclePreset.Sport, x: 10);
        track.Run(0.5);
        var nos = boosted.GetModule<NosModule>()!;
        Assert.Equal(1f, nos.NormalizedCharge);

        foreach (var car in new[] { boosted, plain }) car.Input.Throttle = 1;
        boosted.Input.Boost = true;
        track.Run(2);
        // Two seconds use about half the charge, so a full one lasts around four.
        Assert.InRange(nos.NormalizedCharge, 0.45f, 0.55f);
        Assert.True(boosted.ForwardSpeed > plain.ForwardSpeed + 1, $"{boosted.ForwardSpeed} vs {plain.ForwardSpeed}");

        boosted.Input.Boost = false;
        var drained = nos.NormalizedCharge;
        // Stops at 80 percent of the delay, where the charge must be exactly unchanged. The next
        // run covers the remaining 20 percent plus two seconds of refilling, worth 0.1 to 0.2.
        track.Run(nos.RefillDelay * 0.8);
        Assert.Equal(drained, nos.NormalizedCharge);
        track.Run(nos.RefillDelay * 0.2 + 2);
        Assert.InRange(nos.NormalizedCharge, drained + 0.1f, drained + 0.2f);
    }

    [Fact]
    public void An_empty_charge_does_not_boost()
    {
        using var track = new TestTrack();
        var car = track.Spawn(VehiclePreset.Sport);
        track.Run(0.2);
        var nos = car.GetModule<NosModule>()!;
        nos.NormalizedCharge = 0;
        car.Input.Boost = true;
        track.Run(0.5);
        Assert.False(nos.IsBoosting);
        Assert.Equal(0f, nos.NormalizedCharge);
    }
}
