/*
 * Fixes the order in which behaviours are created, enabled and given their first frame, both when
 * a scene loads and when components are added one by one. The probes write each callback to the
 * world's Recorder, and the tests compare the whole journal, so an extra, missing or misplaced
 * call fails. The last test covers the attributes that control which components an object may or
 * must have.
 */
namespace Velkor.Engine.Tests.Core;

public sealed class LifecycleOrderTests
{
    [Fact]
    public void Loaded_scene_creates_and_enables_by_class_order_then_scene_order_then_announces_then_first_frames()
    {
        using var f = new WorldFixture();
        f.World.Scenes.Register("Arena", w =>
        {
            // Components are added against their class order, so the expected order cannot come
            // from the order of the calls.
            var first = w.CreateObject("first");
            first.AddComponent<LateProbe>();
            first.AddComponent<ProbeA>();
            var second = w.CreateObject("second");
            second.AddComponent<EarlyProbe>();
            second.AddComponent<ProbeA>();
            // Created last but placed under first, so it comes before second: scene order follows
            // the hierarchy, not the time of creation.
            w.CreateObject("child", first.Transform).AddComponent<EarlyProbe>();
            // Nothing runs while the builder is still placing objects.
            Assert.Empty(w.GetSystem<Recorder>().Lines);
        });
        // Writes to the same journal as the probes, which places the event between their lines.
        f.World.SceneLoaded += name => f.Lines.Add($"loaded:{name}");

        f.World.Start("Arena");

        // Class order decides first: -10, then ProbeA without an attribute, then 10. Each
        // component is enabled right after its own creation, before the next is created, whereas
        // first frames wait until all are enabled and the scene has been announced.
        Assert.Equal(
        [
            "EarlyProbe:child:Create", "EarlyProbe:child:Enable",
            "EarlyProbe:second:Create", "EarlyProbe:second:Enable",
            "ProbeA:first:Create", "ProbeA:first:Enable",
            "ProbeA:second:Create", "ProbeA:second:Enable",
            "LateProbe:first:Create", "LateProbe:first:Enable",
            "loaded:Arena",
            "EarlyProbe:child:First", "EarlyProbe:second:First",
            "ProbeA:first:First", "ProbeA:second:First",
            "LateProbe:first:First",
        ], f.Lines);
    }

    [Fact]
    public void Component_added_to_an_active_object_is_created_and_enabled_at_once_and_starts_before_its_first_frame()
    {
        using var f = new WorldFixture();
        var obj = f.World.CreateObject("car");
        obj.AddComponent<FrameProbe>();
        Assert.Equal(["FrameProbe:car:Create", "FrameProbe:car:Enable"], f.Lines);

        f.World.Step(0.016);
        f.World.Step(0.016);

        // First is sent once, in the first step and ahead of that step's Frame; the second step
        // brings only Frame.
        Assert.Equal(["FrameProbe:car:Create", "FrameProbe:car:Enable", "FrameProbe:car:First", "FrameProbe:car:Frame", "FrameProbe:car:Frame"], f.Lines);
    }

    private sealed class AddsCompanionOnCreate : Probe
    {
        protected internal override void OnCreate()
        {
            base.OnCreate();
            Owner.AddComponent<ProbeA>();
            // Marks the end of this callback, to show that the companion's Create and Enable ran
            // within AddComponent and not after it.
            Note("CreateDone");
        }
    }

    [Fact]
    public void Component_added_during_creation_runs_its_own_creation_and_enable_inside_the_call()
    {
        using var f = new WorldFixture();
        f.World.CreateObject("host").AddComponent<AddsCompanionOnCreate>();

        Assert.Equal(
        [
            "AddsCompanionOnCreate:host:Create", "ProbeA:host:Create", "ProbeA:host:Enable",
            "AddsCompanionOnCreate:host:CreateDone", "AddsCompanionOnCreate:host:Enable",
        ], f.Lines);
    }

    [Fact]
    public void Inactive_object_creates_its_components_at_first_activation()
    {
        using var f = new WorldFixture();
        var obj = f.World.CreateObject("sleeper");
        obj.SetActive(false);
        var probe = obj.AddComponent<ProbeA>();
        // Adding to an inactive object returns the component but runs none of its callbacks yet.
        Assert.Empty(f.Lines);

        obj.SetActive(true);
        f.World.Step(0.02);

        Assert.Equal(["ProbeA:sleeper:Create", "ProbeA:sleeper:Enable", "ProbeA:sleeper:First"], f.Lines);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Disabled_behaviour_gets_its_first_frame_only_once_enabled()
    {
        using var f = new WorldFixture();
        var probe = f.World.CreateObject("late").AddComponent<FrameProbe>();
        // Creation and enabling have already happened inside AddComponent, but no frame has run,
        // so First is still owed.
        probe.Enabled = false;
        f.World.Step(0.02);
        Assert.DoesNotContain("FrameProbe:late:First", f.Lines);

        probe.Enabled = true;
        f.World.Step(0.02);

        // Enabling again repeats Enable but not Create, and First is delivered in the next step,
        // just before Frame.
        Assert.Equal(["FrameProbe:late:Create", "FrameProbe:late:Enable", "FrameProbe:late:Disable", "FrameProbe:late:Enable", "FrameProbe:late:First", "FrameProbe:late:Frame"], f.Lines);
    }

    private sealed class NeedsBody : Behaviour;

    /// <summary>
    /// Adding a Wheel to an object without a NeedsBody adds that component as well, ahead of the
    /// Wheel.
    /// </summary>
    [Requires(typeof(NeedsBody))]
    private sealed class Wheel : Behaviour;

    [OnePerObject]
    private sealed class Unique : Behaviour;

    [Fact]
    public void Required_companions_come_first_and_one_per_object_returns_the_existing_instance()
    {
        using var f = new WorldFixture();
        using var log = Logging.LogCapture.Start();
        var obj = f.World.CreateObject("car");
        obj.AddComponent<Wheel>();
        var unique = obj.AddComponent<Unique>();

        // A second Unique is not an error: the caller gets the existing instance and a warning is
        // logged.
        Assert.Same(unique, obj.AddComponent<Unique>());
        // Every object starts with its Transform, which is why it leads the list although the test
        // never adds it.
        Assert.Collection(obj.Components,
            c => Assert.IsType<Transform>(c),
            c => Assert.IsType<NeedsBody>(c),
            c => Assert.IsType<Wheel>(c),
            c => Assert.IsType<Unique>(c));
        Assert.Equal(["'car' already has a Unique; only one is allowed."], log.Warnings);
    }
}
