/*
 * Checks that the vehicle presets pass their own validation, that a bad value is refused under the
 * name of its setting, and that a clone is independent of its source.
 */
namespace Velkor.VehiclePhysics.Tests;

public sealed class SettingsTests
{
    [Theory]
    [InlineData(VehiclePreset.Sport)]
    [InlineData(VehiclePreset.Suv)]
    [InlineData(VehiclePreset.Heavy)]
    public void Every_preset_is_valid_and_says_what_it_is(VehiclePreset preset)
    {
        var settings = VehicleSettings.For(preset);
        settings.Validate();
        Assert.Equal(preset, settings.Preset);
    }

    /// <summary>
    /// Each entry spoils one value of fresh sport settings and names the setting to be blamed. Some
    /// sit right at a limit: a peak torque speed equal to the idle speed is already refused.
    /// </summary>
    public static TheoryData<string, Action<VehicleSettings>> BadSettings => new()
    {
        { "Mass", s => s.Mass = 0 },
        { "Mass", s => s.Mass = float.NaN },
        { "GearRatios", s => s.GearRatios = [] },
        { "GearRatios", s => s.GearRatios = [3, -1] },
        { "ShiftUpRpm", s => s.ShiftUpRpm = s.MaxRpm + 1 },
        { "PeakTorqueRpm", s => s.PeakTorqueRpm = s.IdleRpm },
        { "MaxSteerAngle", s => s.MaxSteerAngle = 90 },
        { "TyreForceHeight", s => s.TyreForceHeight = 1.5f },
        { "CenterOfMass", s => s.CenterOfMass = new System.Numerics.Vector3(0, float.PositiveInfinity, 0) },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Out_of_range_values_are_refused_by_name(string name, Action<VehicleSettings> spoil)
    {
        var settings = VehicleSettings.Sport();
        spoil(settings);
        var error = Assert.Throws<ArgumentException>(settings.Validate);
        Assert.Equal(name, error.ParamName);
    }

    [Fact]
    public void A_clone_does_not_share_its_gear_ratios()
    {
        var original = VehicleSettings.Heavy();
        var copy = original.Clone();
        // Changes an element and not the array reference, since a clone sharing the array would
        // show the 9 in the original too.
        copy.GearRatios[0] = 9;
        Assert.NotEqual(9, original.GearRatios[0]);
    }
}
