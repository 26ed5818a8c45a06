/*
 * Pins down what World.Destroy does to objects and components, and when. Destruction is only
 * requested by the call and carried out at the end of a Step, so the tests destroy, step, and then
 * look at IsAlive, the queries and the callback lines in f.Lines. Two private probes act from
 * inside their own callbacks to cover destruction that overlaps with creation or disabling.
 */
namespace Velkor.Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_disables_before_destroying_children_too()
    {
        using var f = new WorldFixture();
        var parent = f.World.CreateObject("parent");
        parent.AddComponent<ProbeA>();
        var child = f.World.CreateObject("child", parent.Transform);
        child.AddComponent<ProbeA>();
        f.World.Step(0.02);
        // Drops the creation and enable lines so that the later comparison holds only what
        // destruction causes.
        f.Lines.Clear();

        f.World.Destroy(parent);
        Assert.True(parent.IsAlive());
        Assert.Empty(f.Lines);
        f.World.Step(0.02);

        // The whole tree is disabled before anything in it is destroyed, so an OnDisable can still
        // reach its parent or children. Within each pass the parent comes first.
        Assert.Equal(["ProbeA:parent:Disable", "ProbeA:child:Disable", "ProbeA:parent:Destroyed", "ProbeA:child:Destroyed"], f.Lines);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(f.World.FindObject("parent"));
        Assert.Empty(f.World.FindAll<ProbeA>(includeInactive: true));
        Assert.DoesNotContain(parent, f.World.RootObjects);
    }

    [Fact]
    public void Destroyed_references_test_as_absent_and_null_is_absent_too()
    {
        using var f = new WorldFixture();
        var obj = f.World.CreateObject("gone");
        var probe = obj.AddComponent<ProbeA>();
        SceneObject? nothing = null;

        f.World.Destroy(obj);
        f.World.Step(0.02);

        Assert.False(obj.IsAlive());
        Assert.False(probe.IsAlive());
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check of their own.
        Assert.False(nothing.IsAlive());
        Assert.Null(obj.GetComponent<ProbeA>());
    }

    private sealed class DestroysItselfOnCreate : Probe
    {
        protected internal override void OnCreate()
        {
            base.OnCreate();
            // Only requests destruction; the rest of the creation call still runs with the object
            // in place.
            Destroy(Owner);
        }

        protected internal override void OnFrame() => Note("Frame");
    }

    [Fact]
    public void Object_destroyed_during_its_creation_gets_no_enable_and_no_first_frame()
    {
        using var f = new WorldFixture();
        f.World.CreateObject("doomed").AddComponent<DestroysItselfOnCreate>();
        f.World.Step(0.02);
        f.World.Step(0.02);

        // There is no Disable line because the probe was never enabled. The second step would
        // reveal a late first frame.
        Assert.Equal(["DestroysItselfOnCreate:doomed:Create", "DestroysItselfOnCreate:doomed:Destroyed"], f.Lines);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_frame_time()
    {
        using var f = new WorldFixture();
        var obj = f.World.CreateObject("wreck");
        f.World.Destroy(obj, 0.5f);

        f.World.Step(0.2, 2);
        // Two steps reach 0.4 s of the 0.5 s delay; the third passes it at 0.6 s.
        Assert.True(obj.IsAlive());
        f.World.Step(0.2);
        Assert.False(obj.IsAlive());
    }

    private sealed class AddsOnDisable : Probe
    {
        protected internal override void OnDisable()
        {
            base.OnDisable();
            // Runs while the object is already being torn down, so the new component arrives after
            // the destruction has begun.
            Owner.AddComponent<ProbeA>();
        }
    }

    [Fact]
    public void A_component_added_while_its_object_is_being_destroyed_goes_with_it()
    {
        using var f = new WorldFixture();
        var obj = f.World.CreateObject("wreck");
        obj.AddComponent<AddsOnDisable>();

        f.World.Destroy(obj);
        f.World.Step(0.02);

        Assert.False(obj.IsAlive());
        Assert.All(obj.Components, c => Assert.False(c.IsAlive()));
        // The late component must not be enabled on an object that is going away.
        Assert.DoesNotContain("ProbeA:wreck:Enable", f.Lines);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var f = new WorldFixture();
        var obj = f.World.CreateObject("car");
        var probe = obj.AddComponent<ProbeA>();

        f.World.Destroy(probe);
        f.World.Step(0.02);

        Assert.True(obj.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(obj.GetComponent<ProbeA>());
        // Destroying one component gives it the same Disable and Destroyed pair as destroying its
        // object would.
        Assert.Equal(["ProbeA:car:Create", "ProbeA:car:Enable", "ProbeA:car:Disable", "ProbeA:car:Destroyed"], f.Lines);
    }
}
