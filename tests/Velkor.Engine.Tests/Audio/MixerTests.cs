/*
 * Checks how AudioMixer finds its groups, reuses existing paths, limits volumes and rejects groups
 * it does not own. Mixer builds a new tree on each call, so a test can change its copy without
 * affecting another.
 */
using Velkor.Engine.Audio;

namespace Velkor.Engine.Tests.Audio;

public sealed class MixerTests
{
    private static AudioMixer Mixer()
    {
        var mixer = new AudioMixer("vehicle");
        mixer.AddGroup("Master/Vehicles/Engine");
        mixer.AddGroup("UI");
        mixer.AddGroup("Master/Explosion");
        return mixer;
    }

    [Theory]
    [InlineData("Explosion", "Master/Explosion")]
    [InlineData("Master/Explosion", "Master/Explosion")]
    [InlineData("UI", "Master/UI")]
    [InlineData("Engine", "Master/Vehicles/Engine")]
    [InlineData("Vehicles/Engine", "Master/Vehicles/Engine")]
    [InlineData("Master", "Master")]
    public void Groups_are_found_by_path_or_name(string query, string path) =>
        Assert.Equal(path, Mixer().FindGroup(query)?.Path);

    [Fact]
    public void An_unknown_group_is_not_found_and_adding_a_path_twice_reuses_it()
    {
        var mixer = Mixer();

        Assert.Null(mixer.FindGroup("Music"));
        Assert.Same(mixer.FindGroup("UI"), mixer.AddGroup("Master/UI"));
        // Adding "Master/Vehicles/Engine" also creates the missing "Master/Vehicles", parent
        // first, and "UI" is placed under Master. The repeated add leaves the list at five.
        Assert.Equal(["Master", "Master/Vehicles", "Master/Vehicles/Engine", "Master/UI", "Master/Explosion"], mixer.Groups.Select(g => g.Path));
    }

    [Fact]
    public void Group_volumes_stay_within_the_decibel_range()
    {
        var group = Mixer().Master;

        // -200 and 50 lie beyond the two ends of the range; they are clamped to the limit, not
        // refused.
        group.VolumeDb = -200;
        Assert.Equal(Decibels.Min, group.VolumeDb);
        group.VolumeDb = 50;
        Assert.Equal(Decibels.Max, group.VolumeDb);
    }

    [Fact]
    public void A_group_of_another_mixer_cannot_be_exposed()
    {
        var mixer = Mixer();

        Assert.Throws<ArgumentException>(() => mixer.ExposeVolume("volume", new AudioMixer("other").Master));
    }
}
