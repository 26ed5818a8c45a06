/*
 * Tests templates, which are builder callbacks registered by name. Load gives a dormant prototype
 * for reading, while Instantiate gives a separate live object in the world. The fixture's Lines
 * show when component callbacks run, and Stats records what its owner looked like at that moment.
 */
using System.Numerics;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Tests.Core;

public sealed class TemplateTests
{
    private sealed class Stats : Probe
    {
        public int Speed { get; set; }

        public string SeenTag { get; private set; } = "";

        /// <summary>
        /// Copies the tag at creation time, so a test can tell whether it was set before or after
        /// OnCreate. The base call keeps the probe's own recording.
        /// </summary>
        protected internal override void OnCreate()
        {
            base.OnCreate();
            SeenTag = Owner.Tag;
        }
    }

    private static void RegisterCar(World world) => world.Templates.Register("Car", root =>
    {
        root.AddComponent<Stats>().Speed = 7;
        root.CreateChild("Body").AddComponent<ProbeA>();
    });

    /// <summary>
    /// The prototype has its components and values, yet no callback has run and it is not among the
    /// world's root objects. A second Load returns the same instance, so changing it would change
    /// what later callers read.
    /// </summary>
    [Fact]
    public void Prototype_is_dormant_readable_and_built_once()
    {
        using var f = new WorldFixture();
        RegisterCar(f.World);

        var prototype = f.World.Templates.Load("Car")!;

        Assert.Equal(7, prototype.GetComponent<Stats>()!.Speed);
        Assert.NotNull(prototype.GetComponentInChildren<ProbeA>());
        Assert.Same(prototype, f.World.Templates.Load("Car"));
        Assert.False(prototype.Root.ActiveInHierarchy);
        Assert.Empty(f.Lines);
        Assert.Empty(f.World.RootObjects);
    }

    [Fact]
    public void Instantiate_builds_a_fresh_copy_at_the_pose_and_runs_its_callbacks_before_returning()
    {
        using var f = new WorldFixture();
        RegisterCar(f.World);
        var parent = f.World.CreateObject("spawn");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var car = f.World.Templates.Instantiate("Car", new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform,
            beforeCreate: root => root.Tag = "Vehicle")!;

        // The pose is in world space even with a parent: under a parent at x = 10, a local reading
        // would give (11, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), car.Transform.Position);
        Assert.Same(parent.Transform, car.Transform.Parent);
        Assert.Equal("Vehicle", car.GetComponent<Stats>()!.SeenTag);
        // The root's callbacks precede the child's. There is no First line, because no frame has
        // been stepped.
        Assert.Equal(["Stats:Car:Create", "Stats:Car:Enable", "ProbeA:Body:Create", "ProbeA:Body:Enable"], f.Lines);
        Assert.NotSame(f.World.Templates.Load("Car")!.Root, car);
    }

    /// <summary>
    /// By default the template's own position counts as local, so (0, 1, 0) under a holder at (5,
    /// 0, 0) lands at (5, 1, 0). With inWorldSpace it stays at (0, 1, 0).
    /// </summary>
    [Fact]
    public void Instantiate_under_a_parent_in_local_or_world_space()
    {
        using var f = new WorldFixture();
        f.World.Templates.Register("Marker", root => root.Transform.Position = new Vector3(0, 1, 0));
        var parent = f.World.CreateObject("holder");
        parent.Transform.Position = new Vector3(5, 0, 0);

        var local = f.World.Templates.Instantiate("Marker", parent.Transform)!;
        var world = f.World.Templates.Instantiate("Marker", parent.Transform, inWorldSpace: true)!;

        Assert.Equal(new Vector3(5, 1, 0), local.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), world.Transform.Position);
    }

    /// <summary>
    /// A name is a key into the registered templates, so a path or a type name is just an unknown
    /// key: the result is null and a warning, not an exception. Warnings do not trip the fixture's
    /// check, so a plain capture is enough.
    /// </summary>
    [Fact]
    public void Unknown_names_never_resolve()
    {
        using var f = new WorldFixture();
        using var log = LogCapture.Start();

        Assert.Null(f.World.Templates.Load("../../etc/passwd"));
        Assert.Null(f.World.Templates.Instantiate("System.IO.File", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(["Template '../../etc/passwd' is not registered.", "Template 'System.IO.File' is not registered."], log.Warnings);
    }
}
