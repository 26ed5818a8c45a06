/*
 * Drives the game's sound through real components in a world advanced by hand, covering the
 * slider-to-decibel mapping, the mixer fades, button clicks and the round-over chime. Most tests
 * build a Rig, which swaps in its own store, adds the sound manager and steps one frame; they then
 * call the manager or raise a LocalEvents event and read the levels back from GameMixers. The
 * scene-load test uses SceneRig, because it needs the menu's whole loading flow.
 * LocalStore.Current and GlobalSoundManager.Instance are static, so a Rig has to be disposed
 * before another test relies on either.
 */
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;
using Velkor.Engine.Time;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;
using VelkorSound;

namespace Velkor.Game.Tests.Presentation;

/// <summary>The sound manager: the volume from the slider, the fades in real time, and the clicks by kind.</summary>
public sealed class SoundManagerTests
{
    /// <summary>The menu's sound manager in a world on a hand-stepped clock, with a counting store.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the log is already watched and
        /// the earlier store already remembered by the time the manager is created.
        /// </summary>
        private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();
        private readonly IKeyValueStore _previous = LocalStore.Current;

        public Rig(Action<IKeyValueStore>? stored = null)
        {
            // The store is filled and made current before the manager is added, so the manager
            // finds the test's values when it starts. With 0.25 stored, the vehicle mixer stands
            // at -40 dB once the constructor has returned.
            stored?.Invoke(Store);
            LocalStore.Current = Store;
            Manager = FrontEndServices.AddSound(World);
            Step();
        }

        public ManualTimeSource Time { get; } = new();

        /// <summary>
        /// Created on first use, because a property initializer cannot read Time. The constructor's
        /// AddSound call is that first use, after the store has been swapped.
        /// </summary>
        public World World => _world ??= new World(Time);

        public CountingStore Store { get; } = new();

        public GlobalSoundManager Manager { get; }

        public GameMixers Mixers => World.GetSystem<GameMixers>();

        public float VehicleDb => Level(Mixers.Vehicle);

        public float InterfaceDb => Level(Mixers.Interface);

        /// <summary>
        /// Frames are 0.02 s, so 5 steps make 0.1 s and 12 make 0.24 s.
        /// </summary>
        public void Step(int frames = 1) => World.Step(0.02, frames);

        public void Dispose()
        {
            // The log check closes last, so errors logged while the world is torn down count as
            // well. The store is put back only after the world is gone, which keeps anything
            // written during teardown out of the earlier store.
            using (_errors)
            {
                World.Dispose();
                Assert.Null(GlobalSoundManager.Instance);
                LocalStore.Current = _previous;
            }
        }

        private World? _world;

        /// <summary>
        /// NaN differs from any expected level, so a mixer without the parameter fails the
        /// comparison instead of passing for 0 dB.
        /// </summary>
        private static float Level(AudioMixer mixer) => mixer.TryGetFloat(GameMixers.AttenuationParameter, out var db) ? db : float.NaN;
    }

    /// <summary>
    /// The lower half of the slider spans -80 to 0 dB and the upper half 0 to 3 dB, so 0.25 gives
    /// -40 and 0.75 gives 1.5. Positions outside 0 to 1 are clamped first, which is why 2 maps to 3
    /// dB and comes back as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.25f, -40f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 1.5f)]
    [InlineData(1f, 3f)]
    [InlineData(-1f, -80f)]
    [InlineData(2f, 3f)]
    public void The_slider_maps_to_decibels_linearly_in_two_halves_and_back(float slider, float db)
    {
        using var rig = new Rig();

        Assert.Equal(db, rig.Manager.SliderToDb(slider), 4);
        Assert.Equal(Math.Clamp(slider, 0, 1), rig.Manager.DbToSlider(db), 4);
    }

    /// <summary>
    /// With the maximum at 0 dB the upper half has no width, so there is nothing to interpolate
    /// over: 0 and 3 both land on 0.5, while the lower half still works and -40 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(3f, 0.5f)]
    [InlineData(-40f, 0.25f)]
    public void With_the_normal_level_at_the_top_every_level_from_it_up_is_the_midpoint(float db, float slider)
    {
        using var rig = new Rig();
        rig.Manager.maxlDb = 0;

        Assert.Equal(slider, rig.Manager.DbToSlider(db), 4);
    }

    [Fact]
    public void Without_a_stored_volume_both_mixers_sit_at_the_normal_level()
    {
        using var rig = new Rig();

        Assert.Equal((0f, 0f), (rig.VehicleDb, rig.InterfaceDb));
        Assert.Equal(0f, rig.Manager.UserDb);
    }

    [Theory]
    [InlineData(10f, 3f)]
    [InlineData(-200f, -80f)]
    [InlineData(-12f, -12f)]
    public void A_level_is_kept_within_the_range_on_both_mixers(float asked, float level)
    {
        using var rig = new Rig();

        // No frame is stepped before the levels are read, so the call itself has to clamp the
        // value and apply it to both mixers.
        rig.Manager.SetUserVolumeDb(asked);

        Assert.Equal((level, level, level), (rig.Manager.UserDb, rig.VehicleDb, rig.InterfaceDb));
    }

    [Fact]
    public void The_settings_slider_starts_at_the_stored_position_and_each_change_sets_both_mixers_and_writes_the_file_once()
    {
        using var rig = new Rig(store => store.SetFloat(GlobalSoundManager.PP_SFX_SLIDER, 0.25f));
        Assert.Equal(-40f, rig.VehicleDb);
        var slider = rig.World.CreateObject("Slider").AddComponent<Slider>();
        var obj = rig.World.CreateObject("Settings");
        // The object stays inactive until the slider reference is set, so the settings component
        // is activated with its slider in place and can move it to the stored 0.25.
        obj.SetActive(false);
        obj.AddComponent<SFXSettings>().gameSFXLevel = slider;
        obj.SetActive(true);
        Assert.Equal(0.25f, slider.Value);
        // Taken after the setup, so that only the three changes below are counted, at one save
        // each.
        var saves = rig.Store.Saves;

        foreach (var value in new[] { 0.6f, 0.7f, 0.75f }) slider.Value = value;

        Assert.Equal((1.5f, 1.5f), (rig.VehicleDb, rig.InterfaceDb));
        Assert.Equal(0.75f, rig.Store.GetFloat(GlobalSoundManager.PP_SFX_SLIDER));
        Assert.Equal(saves + 3, rig.Store.Saves);
    }

    [Fact]
    public void At_round_over_the_vehicle_mixer_fades_out_in_real_time_while_the_interface_keeps_sounding()
    {
        using var rig = new Rig();
        // A time scale of zero freezes scaled time, so the fade can only advance if it runs on
        // real time.
        rig.World.Time.TimeScale = 0;

        LocalEvents.RaiseRoundOver();
        rig.Step(5);
        // After 0.1 s the level must lie between -52 and -36 dB, around the middle of the way to
        // -80. The six further frames bring the total to 0.22 s, by which time the fade must have
        // ended exactly on its target.
        Assert.InRange(rig.VehicleDb, -80f * 0.65f, -80f * 0.45f);
        rig.Step(6);

        Assert.Equal(-80f, rig.VehicleDb);
        Assert.Equal(0f, rig.InterfaceDb);
    }

    [Fact]
    public void A_new_fade_replaces_the_running_one_and_starts_from_the_level_reached()
    {
        using var rig = new Rig();
        rig.Manager.FadeVehicleToVolume(-80);
        rig.Step(5);
        var reached = rig.VehicleDb;

        rig.Manager.FadeBothToVolume(-20);
        rig.Step(5);
        // Half-way is measured from the level reached. If that was -40, the window is -32 to -28;
        // a fade restarted from 0 would be near -10 and one from -80 near -50, both outside it.
        Assert.InRange(rig.VehicleDb, reached + 0.4f * (-20 - reached), reached + 0.6f * (-20 - reached));
        rig.Step(6);

        Assert.Equal((-20f, -20f), (rig.VehicleDb, rig.InterfaceDb));
    }

    [Fact]
    public void A_load_right_after_round_over_silences_both_mixers_under_its_screen_and_brings_them_back_after_it()
    {
        using var rig = new SceneRig(menuExtras: world => FrontEndServices.AddSound(world));
        rig.Start();
        rig.Relay.OnConnectedToMaster();
        rig.RunWhile(() => rig.Completed == 0);
        // The start-up screen's end fades both mixers in; a level set meanwhile would be faded over.
        rig.RunFor(0.3);
        GlobalSoundManager.Instance!.SetUserVolumeDb(-6);
        var mixers = rig.World.GetSystem<GameMixers>();
        float Level(AudioMixer mixer) => mixer.TryGetFloat(GameMixers.AttenuationParameter, out var db) ? db : float.NaN;

        LocalEvents.RaiseRoundOver();
        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        rig.Step();
        // One frame after the event the vehicle mixer is already falling while the interface still
        // holds exactly -6, so round over alone moves only the vehicle mixer and the load's fade
        // of both comes later.
        Assert.True(Level(mixers.Vehicle) < -6, "the vehicle mixer fades out at once");
        Assert.Equal(-6f, Level(mixers.Interface));
        rig.RunWhile(() => rig.Started == 0);
        rig.RunFor(0.3);
        Assert.Equal((-80f, -80f), (Level(mixers.Vehicle), Level(mixers.Interface)));

        rig.RunWhile(() => rig.Completed == 1);
        rig.RunFor(0.3);
        // The fade back ends at the -6 dB the user set, not at the normal level of 0, so silencing
        // the mixers for the load must not overwrite the user's volume.
        Assert.Equal((-6f, -6f), (Level(mixers.Vehicle), Level(mixers.Interface)));
        Assert.Same(GlobalSoundManager.Instance, rig.World.FindFirst<GlobalSoundManager>());
    }

    [Fact]
    public void The_interface_output_plays_through_the_interface_mixers_UI_group()
    {
        using var rig = new Rig();

        var output = rig.Manager.GetComponent<UISFXManager>()!.Output!;

        Assert.Same(rig.Mixers.InterfaceUi, output.OutputGroup);
        Assert.Equal(UISFXManager.DefaultChildName, output.Owner.Name);
        Assert.Equal(0f, output.SpatialBlend);
    }

    /// <summary>
    /// The last row casts the number 9 to the enum and expects the same clip as Default, so an
    /// unrecognised kind falls back to the plain click.
    /// </summary>
    [Theory]
    [InlineData(SFXButtonClick.ClickSound.Default, "ButtonClick")]
    [InlineData(SFXButtonClick.ClickSound.Play, "PlayClick")]
    [InlineData(SFXButtonClick.ClickSound.VehiclePurchase, "PurchaseChime")]
    [InlineData(SFXButtonClick.ClickSound.VehiclePaint, "PaintTick")]
    [InlineData((SFXButtonClick.ClickSound)9, "ButtonClick")]
    public void A_button_plays_the_click_of_its_kind_at_its_volume(SFXButtonClick.ClickSound sound, string clip)
    {
        using var rig = new Rig();
        var button = ContentUi.Button(ContentUi.Rect(ContentUi.ScreenCanvas(rig.World, "Canvas", 0).Transform, "Button", default, default, default, new(10, 10)), default);
        var click = button.Owner.AddComponent<SFXButtonClick>();
        click.sound = sound;
        click.volume = 0.5f;

        Assert.True(button.Press());

        // No frame passes between the press and this read, so the voice must exist as soon as
        // Press returns, and there must be exactly one.
        var voice = Assert.Single(rig.World.GetSystem<AudioSystem>().Voices);
        Assert.Equal(clip, voice.Clip.Name);
        Assert.Equal(0.5f, voice.VolumeScale);
        Assert.Same(rig.Manager.GetComponent<UISFXManager>()!.Output, voice.Source);
    }

    [Fact]
    public void Without_a_sound_manager_a_button_click_plays_nothing_and_logs_nothing()
    {
        // A Rig would add a sound manager, so the world is built bare here.
        using var world = new World(new ManualTimeSource());
        using var log = LogCapture.Start();
        var button = ContentUi.Button(ContentUi.Rect(ContentUi.ScreenCanvas(world, "Canvas", 0).Transform, "Button", default, default, default, new(10, 10)), default);
        button.Owner.AddComponent<SFXButtonClick>();

        Assert.True(button.Press());

        Assert.Empty(world.GetSystem<AudioSystem>().Voices);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_removes_itself_and_the_first_keeps_its_fades()
    {
        using var rig = new Rig();
        var second = FrontEndServices.AddSound(rig.World);
        // The frame gives the second manager time to remove itself before it is checked.
        rig.Step();

        Assert.False(second.IsAlive());
        Assert.Same(rig.Manager, GlobalSoundManager.Instance);
        // Raised after the second manager is gone, to show that its removal has neither cleared
        // the shared instance nor cut the first one off from the event.
        LocalEvents.RaiseRoundOver();
        rig.Step(12);
        Assert.Equal(-80f, rig.VehicleDb);
    }

    [Fact]
    public void An_arenas_round_over_chime_plays_through_the_interface_mixer_at_its_volume()
    {
        using var rig = new Rig();
        var controller = rig.World.CreateObject("ModeController");
        FrontEndServices.AddArenaPresentation(controller);
        var chime = controller.GetComponentInChildren<InGameSFXManager>()!;
        // Set after the component was created, so the volume has to be read when the chime plays.
        chime.roundOverVolume = 0.7f;

        LocalEvents.RaiseRoundOver();

        var voice = Assert.Single(rig.World.GetSystem<AudioSystem>().Voices);
        Assert.Equal("RoundOver", voice.Clip.Name);
        Assert.Equal(0.7f, voice.VolumeScale);
        Assert.Same(rig.Mixers.InterfaceUi, voice.Source.OutputGroup);
    }
}
