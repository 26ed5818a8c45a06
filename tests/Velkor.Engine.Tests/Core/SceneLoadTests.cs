/*
 * Tests how a world swaps scenes: a load asked for with LoadScene waits until the end of the next
 * Step, then old objects are torn down, the new scene is built and the operation completes. Each
 * test gets its own WorldFixture, calls Start on a scene and then steps frames by hand. The order
 * of events is read from the fixture's Lines, where the ProbeA components leave their callbacks.
 * The start-up hooks are static, so they reach the running test's list through HookLog.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.Scenes;

namespace Velkor.Engine.Tests.Core;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Menu pairs a kept object and its child with an unkept one, so that one load can show both
    /// fates. KeepAcrossLoads is called on the parent alone, and the child survives with it.
    /// </summary>
    private static void RegisterTwoScenes(World world)
    {
        world.Scenes.Register("Menu", w =>
        {
            var service = w.CreateObject("service");
            service.AddComponent<ProbeA>();
            w.CreateObject("service-child", service.Transform);
            w.KeepAcrossLoads(service);
            w.CreateObject("menu-only").AddComponent<ProbeA>();
        });
        world.Scenes.Register("Arena", w => w.CreateObject("ground").AddComponent<ProbeA>());
    }

    [Fact]
    public void Load_happens_at_the_end_of_the_frame_and_replaces_all_but_the_objects_kept_across_loads()
    {
        using var f = new WorldFixture();
        RegisterTwoScenes(f.World);
        f.World.Start("Menu");
        var service = f.World.FindObject("service")!;
        var menuOnly = f.World.FindObject("menu-only")!;
        // Drops the lines from starting Menu, so the list compared below holds what the load
        // itself caused.
        f.Lines.Clear();

        var op = f.World.LoadScene("Arena");
        Assert.False(op.IsDone);
        Assert.Equal(0, op.Progress);
        Assert.Equal("Menu", f.World.ActiveSceneName);
        f.World.Step(0.02);

        Assert.True(op.IsDone);
        Assert.True(op.Succeeded);
        Assert.Equal(1, op.Progress);
        Assert.Equal("Arena", f.World.ActiveSceneName);
        Assert.True(service.IsAlive());
        Assert.True(f.World.FindObject("service-child").IsAlive());
        Assert.True(service.LivesAcrossLoads);
        Assert.False(menuOnly.IsAlive());
        // Teardown of the old scene comes before the new one is built, and the new object has its
        // first frame within the same Step. The kept service also carries a ProbeA, so its absence
        // here shows that it was not disabled and enabled again.
        Assert.Equal(["ProbeA:menu-only:Disable", "ProbeA:menu-only:Destroyed", "ProbeA:ground:Create", "ProbeA:ground:Enable", "ProbeA:ground:First"], f.Lines);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error_and_nothing_is_unloaded()
    {
        using var f = new WorldFixture();
        // The refusal logs an error, which would make the fixture's Dispose throw without this
        // capture.
        using var log = LogCapture.ExpectErrors();
        RegisterTwoScenes(f.World);
        f.World.Start("Menu");

        var op = f.World.LoadScene("Nowhere");
        f.World.Step(0.02);

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.True(f.World.FindObject("menu-only").IsAlive());
        Assert.Equal(["Scene 'Nowhere' is not registered."], log.Errors);
    }

    [Fact]
    public void Two_requests_in_one_frame_load_only_the_last_and_complete_both()
    {
        using var f = new WorldFixture();
        RegisterTwoScenes(f.World);
        f.World.Start("Menu");
        var loads = new List<string>();
        // Subscribed after Start, so the announcement of the first Menu is not in the list.
        f.World.SceneLoaded += loads.Add;

        var first = f.World.LoadScene("Menu");
        var second = f.World.LoadScene("Arena");
        f.World.Step(0.02);

        Assert.Equal(["Arena"], loads);
        Assert.True(first.IsDone);
        // The replaced request still completes, so a waiter is not left hanging, but it reports
        // failure.
        Assert.False(first.Succeeded);
        Assert.True(second.Succeeded);
    }

    [Fact]
    public void A_throwing_completion_handler_is_logged_and_the_others_and_the_frame_go_on()
    {
        using var f = new WorldFixture();
        using var log = LogCapture.ExpectErrors();
        RegisterTwoScenes(f.World);
        f.World.Start("Menu");
        var seen = new List<bool>();

        var op = f.World.LoadScene("Arena");
        // The throwing handler is added first, so the entry in seen proves that the later one
        // still ran.
        op.Completed += _ => throw new InvalidOperationException("handler broke");
        op.Completed += o => seen.Add(o.Succeeded);
        f.World.Step(0.02);
        f.World.Step(0.02);

        Assert.Equal([true], seen);
        Assert.Equal(["InvalidOperationException in a handler of scene load 'Arena': handler broke"], log.Messages(LogLevel.Exception));
        Assert.Equal(2, f.World.Time.FrameCount);
    }

    /// <summary>
    /// Holds the list per async flow. In a flow that has not set it the value is null, and the
    /// hooks then do nothing.
    /// </summary>
    private static readonly AsyncLocal<List<string>?> HookLog = new();

    [BeforeFirstScene]
    private static void BeforeHook() => HookLog.Value?.Add("before");

    [AfterFirstScene]
    private static void AfterHook(World world) => HookLog.Value?.Add($"after:{world.ActiveSceneName}");

    [Fact]
    public void Start_up_hooks_run_before_the_first_scene_and_after_it_is_announced_but_before_first_frames()
    {
        using var f = new WorldFixture();
        HookLog.Value = f.Lines;
        f.World.Scenes.Register("Menu", w => w.CreateObject("menu").AddComponent<ProbeA>());
        f.World.SceneLoaded += name => f.Lines.Add($"loaded:{name}");

        f.World.Start("Menu", typeof(SceneLoadTests).Assembly);
        f.World.LoadScene("Menu");
        f.World.Step(0.02);

        // The second load repeats the probe and loaded lines but not before and after, so the
        // hooks run once per start, not once per scene.
        Assert.Equal(
        [
            "before", "ProbeA:menu:Create", "ProbeA:menu:Enable", "loaded:Menu", "after:Menu", "ProbeA:menu:First",
            "ProbeA:menu:Disable", "ProbeA:menu:Destroyed", "ProbeA:menu:Create", "ProbeA:menu:Enable", "loaded:Menu", "ProbeA:menu:First",
        ], f.Lines);
    }
}
