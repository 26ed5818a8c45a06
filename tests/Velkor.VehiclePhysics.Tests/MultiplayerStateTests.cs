/*
 * Checks the fifteen-value state that keeps a remote copy of a vehicle in step with its owner. The
 * first tests turn a sample state into an object array and back, and feed TryRead arrays with
 * wrong types, non-finite numbers or too few values. The last two pass states to spawned cars with
 * IsRemote set, checking that values are brought into range and that the copy follows the received
 * state and not its own input.
 */
using System.Numerics;

namespace Velkor.VehiclePhysics.Tests;

public sealed class MultiplayerStateTests
{
    /// <summary>
    /// Neighbouring values differ in most places, so a swapped order shows up. The numbers are
    /// within the ranges a vehicle accepts, which lets a remote car return the state unchanged.
    /// </summary>
    private static readonly VehicleMultiplayerState Sample = new()
    {
        LightState = (int)(VehicleLights.Headlights | VehicleLights.Brake),
        EngineAngularVelocity = 512.5f,
        Steering = -0.75f,
        Throttle = 0.5f,
        Clutch = 0.25f,
        Handbrake = 1f,
        GearToShiftInto = 3,
        ShiftUp = true,
        ShiftDown = false,
        TrailerAttachDetach = true,
        Horn = false,
        EngineStartStop = true,
        CruiseControl = false,
        Boost = true,
        FlipOver = true,
    };

    [Fact]
    public void The_fifteen_values_keep_their_order_and_exact_types_through_a_round_trip()
    {
        var values = Sample.ToValues();

        // Types are compared as well as values because the reader accepts only exact types, so a
        // float written as a double would be refused.
        Assert.Equal(
            [typeof(int), typeof(float), typeof(float), typeof(float), typeof(float), typeof(float), typeof(int),
             typeof(bool), typeof(bool), typeof(bool), typeof(bool), typeof(bool), typeof(bool), typeof(bool), typeof(bool)],
            values.Select(v => v.GetType()));
        Assert.Equal([5, 512.5f, -0.75f, 0.5f, 0.25f, 1f, 3, true, false, true, false, true, false, true, true], values);
        Assert.True(VehicleMultiplayerState.TryRead(values, 0, out var read, out _));
        Assert.Equal(Sample, read);
    }

    [Fact]
    public void Values_are_read_from_an_offset_inside_a_longer_message()
    {
        // The state fills slots 2 to 16. The header in front and the empty slots behind it must
        // not disturb the reading.
        var message = new object?[20];
        message[0] = "header";
        Sample.WriteTo(message, 2);
        Assert.True(VehicleMultiplayerState.TryRead(message, 2, out var read, out _));
        Assert.Equal(Sample, read);
    }

    /// <summary>
    /// Index, replacement value and expected reason. Near misses are refused too: 5L holds the
    /// right number but is a long, and 512.5 is a double.
    /// </summary>
    public static TheoryData<int, object?, string> BadValues => new()
    {
        { 0, 5L, "value 0 should be int but is Int64" },
        { 1, 512.5, "value 1 should be float but is Double" },
        { 2, float.NaN, "value 2 is not a finite float" },
        { 5, float.PositiveInfinity, "value 5 is not a finite float" },
        { 6, (byte)3, "value 6 should be int but is Byte" },
        { 9, null, "value 9 should be bool but is null" },
        { 14, 1, "value 14 should be bool but is Int32" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_of_the_wrong_type_or_not_finite_is_refused_with_the_reason(int index, object? bad, string reason)
    {
        // Cast to nullable objects so that a null can be put in as well.
        var values = Sample.ToValues().Cast<object?>().ToArray();
        values[index] = bad;
        Assert.False(VehicleMultiplayerState.TryRead(values, 0, out var read, out var error));
        Assert.Equal(reason, error);
        // A refusal yields a default state even when the values before the bad one were fine, as
        // with index 14, so no half-read state gets out.
        Assert.Equal(default, read);
    }

    [Fact]
    public void A_short_message_is_refused()
    {
        // One slot short of the fifteen needed.
        Assert.False(VehicleMultiplayerState.TryRead(new object?[14], 0, out _, out var error));
        Assert.Equal("expected 15 values from index 0", error);
    }

    [Fact]
    public void A_remote_vehicle_returns_the_state_it_was_given_and_brings_wild_values_into_range()
    {
        using var track = new TestTrack();
        var copy = track.Spawn(VehiclePreset.Sport);
        track.Run(0.1);
        copy.IsRemote = true;
        copy.SetMultiplayerState(Sample);
        Assert.Equal(Sample, copy.GetMultiplayerState());

        var wild = Sample;
        wild.Steering = 7;
        wild.Throttle = float.NaN;
        wild.GearToShiftInto = 99;
        copy.SetMultiplayerState(wild);
        var kept = copy.GetMultiplayerState();
        // Steering 7 is limited to 1, a NaN throttle becomes 0 and gear 99 drops to the highest
        // gear the settings have.
        Assert.Equal((1f, 0f, copy.Settings.GearCount), (kept.Steering, kept.Throttle, kept.GearToShiftInto));
    }

    [Fact]
    public void A_remote_copy_follows_the_received_state_and_ignores_its_own_input()
    {
        using var track = new TestTrack();
        // The cars start 20 m apart so that they do not touch while the owner drives off.
        var owner = track.Spawn(VehiclePreset.Sport, x: -10);
        var copy = track.Spawn(VehiclePreset.Sport, x: 10);
        track.Run(0.5);
        copy.IsRemote = true;
        var copyStart = copy.Body!.Position;
        // Local input on the copy must change nothing.
        copy.Input.Brake = 1;
        // Opposite in sign to the owner's steering, so a copy listening to its own input would
        // turn its wheels the wrong way.
        copy.Input.Steering = -1;
        copy.Input.Boost = false;

        owner.Input.Throttle = 1;
        owner.Input.Steering = 0.5f;
        owner.Input.Boost = true;
        for (var i = 0; i < 100; i++)
        {
            // The state is handed over before each step, so the copy runs every frame on the
            // owner's values from the end of the previous one.
            copy.SetMultiplayerState(owner.GetMultiplayerState());
            track.Run(TestTrack.Frame);
        }

        var sent = owner.GetMultiplayerState();
        // The last step moved the owner on, so the state is passed once more. Without this the
        // exact comparisons below would look at values one frame old.
        copy.SetMultiplayerState(sent);
        Assert.Equal(sent.GearToShiftInto, copy.Gear);
        Assert.Equal(sent.EngineAngularVelocity, copy.EngineAngularVelocity);
        Assert.Equal(0.5f, copy.Steering);
        Assert.Equal(1f, copy.Throttle);
        Assert.All(copy.Wheels.Where(w => w.IsSteered), w => Assert.True(w.SteerAngle > 0, "the copy steers as received"));
        Assert.True(copy.EngineSound!.Pitch > 1, $"the engine sound follows the received engine speed ({copy.EngineSound.Pitch})");
        // The charge is not among the fifteen values. The copy has to arrive at it by draining its
        // own charge under the received boost, hence the tolerance of 0.02.
        Assert.Equal(owner.GetModule<NosModule>()!.NormalizedCharge, copy.GetModule<NosModule>()!.NormalizedCharge, 0.02f);
        // Its body does not drive itself: replication moves it.
        Assert.True(owner.ForwardSpeed > 10);
        Assert.True(Vector3.Distance(copyStart, copy.Body.Position) < 0.5f, "the copy should not drive on its own");
    }
}
