/*
 * Covers how objects and components are looked up across the world and within a tree, and that an
 * await inside a callback continues on the thread that runs World.Step. The lookups build small
 * hierarchies, deactivate one object and compare the results with and without includeInactive.
 */
namespace Velkor.Engine.Tests.Core;

public sealed class QueryAndContextTests
{
    [Fact]
    public void Queries_find_by_type_name_and_tag_skipping_inactive_unless_asked()
    {
        using var f = new WorldFixture();
        var a = f.World.CreateObject("a");
        a.Tag = "Vehicle";
        a.AddComponent<ProbeA>();
        var hidden = f.World.CreateObject("hidden", a.Transform);
        hidden.AddComponent<FrameProbe>();
        hidden.SetActive(false);
        f.World.CreateObject("b").AddComponent<FrameProbe>();

        // hidden comes first in scene order, yet b is returned because hidden is inactive.
        Assert.Equal("b", f.World.FindFirst<FrameProbe>()!.Owner.Name);
        Assert.Equal(["hidden", "b"], f.World.FindAll<FrameProbe>(includeInactive: true).Select(p => p.Owner.Name));
        // Asking for the base class finds derived probes: the ProbeA on a and the FrameProbe on b,
        // without the inactive one.
        Assert.Equal(2, f.World.FindAll<Probe>().Count);
        Assert.Null(f.World.FindObject("hidden"));
        Assert.Same(a, f.World.FindWithTag("Vehicle"));
        Assert.Empty(a.GetComponentsInChildren<FrameProbe>());
        Assert.Single(a.GetComponentsInChildren<FrameProbe>(includeInactive: true));
        // The upward search works from an inactive object too.
        Assert.Same(a.GetComponent<ProbeA>(), hidden.GetComponentInParent<ProbeA>());
    }

    [Theory]
    [InlineData("", false, true)]
    [InlineData("middle", false, false)]
    [InlineData("middle", true, true)]
    [InlineData("leaf", false, false)]
    [InlineData("leaf", true, true)]
    [InlineData("root", false, false)]
    [InlineData("root", true, true)]
    public void A_component_deep_in_a_tree_is_found_only_through_active_objects_unless_asked(string inactive, bool includeInactive, bool found)
    {
        using var f = new WorldFixture();
        var root = f.World.CreateObject("root");
        var middle = root.CreateChild("middle");
        // The object in between has no probe, so the search has to pass through it.
        var leaf = middle.CreateChild("empty").CreateChild("leaf");
        leaf.AddComponent<FrameProbe>();
        // An empty name matches no object, so nothing is deactivated in that case.
        new[] { root, middle, leaf }.SingleOrDefault(o => o.Name == inactive)?.SetActive(false);

        Assert.Equal(found, root.GetComponentInChildren<FrameProbe>(includeInactive) is not null);
        // With root inactive, middle keeps its own flag but counts as inactive through its parent,
        // so this search fails as well.
        Assert.Equal(found, middle.GetComponentInChildren<FrameProbe>(includeInactive) is not null);
    }

    private sealed class AwaitsWork : Behaviour
    {
        public List<string> Seen { get; } = [];

        public TaskCompletionSource Work { get; } = new();

        protected internal override async void OnFirstFrame()
        {
            // Remembered before the await, to be compared with the thread that runs the rest.
            var thread = Environment.CurrentManagedThreadId;
            await Work.Task;
            Seen.Add(Environment.CurrentManagedThreadId == thread ? $"main@{World.Time.FrameCount}" : "other thread");
        }
    }

    [Fact]
    public void Await_in_a_callback_resumes_on_the_frame_loop()
    {
        using var f = new WorldFixture();
        var awaiter = f.World.CreateObject("net").AddComponent<AwaitsWork>();

        f.World.Step(0.02);
        var worker = new Thread(() => awaiter.Work.SetResult());
        worker.Start();
        // The work is complete once Join returns, yet Seen is still empty: the continuation is
        // queued until the next step, which is frame 2.
        worker.Join();
        Assert.Empty(awaiter.Seen);
        f.World.Step(0.02);

        Assert.Equal(["main@2"], awaiter.Seen);
    }
}
