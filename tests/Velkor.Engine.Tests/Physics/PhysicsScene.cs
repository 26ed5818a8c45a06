/*
 * Gives the physics tests a world on a manual clock that advances only when Steps or Seconds is
 * called, and a component that logs callbacks. A test creates the scene, adds colliders with
 * Static or Body, attaches a Recorder where it wants to listen, steps, and reads the results.
 * Disposing the scene tears down the world and then completes the error check.
 */
using System.Numerics;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Physics;

/// <summary>A world stepped by hand with helpers to place bodies and colliders; fails the test on an error it did not expect.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Tests derive expected numbers from this value, such as 100 / 2 * 0.02 for a force, so
    /// changing it breaks them.
    /// </summary>
    public const double Step = 0.02;

    /// <summary>
    /// Field initialisers run before the constructor body, so errors raised while the world is
    /// built are watched too.
    /// </summary>
    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();

    public PhysicsScene(bool gravity = true)
    {
        World = new World(new ManualTimeSource());
        Physics = World.GetSystem<PhysicsSystem>();
        if (!gravity) Physics.Gravity = Vector3.Zero;
    }

    public World World { get; }

    public PhysicsSystem Physics { get; }

    public void Steps(int count) => World.Step(Step, count);

    /// <summary>
    /// Rounds because a quotient such as 0.5 / 0.02 may fall just under 25, and a bare cast would
    /// then lose a step.
    /// </summary>
    public void Seconds(double seconds) => Steps((int)Math.Round(seconds / Step));

    /// <summary>
    /// Without a RigidBody the collider stays fixed. The setup runs after it is attached but before
    /// any step.
    /// </summary>
    public T Static<T>(string name, Vector3 position, Action<T>? setup = null) where T : Collider, new()
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var collider = obj.AddComponent<T>();
        setup?.Invoke(collider);
        return collider;
    }

    public RigidBody Body<T>(string name, Vector3 position, Action<T>? setup = null) where T : Collider, new()
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var collider = obj.AddComponent<T>();
        setup?.Invoke(collider);
        // The body comes last, so it finds a collider that is already configured.
        return obj.AddComponent<RigidBody>();
    }

    public void Dispose()
    {
        // The check is disposed after the world, even if that throws, so errors logged during
        // teardown count as well.
        using (_errors) World.Dispose();
    }
}

/// <summary>Records every contact and trigger callback it receives.</summary>
internal sealed class Recorder : Behaviour, IContactHandler, ITriggerHandler
{
    public List<string> Events { get; } = [];

    public List<Contact> Enters { get; } = [];

    /// <summary>
    /// Matches by prefix, so "ContactStay" drops those entries whatever object they name.
    /// </summary>
    public IEnumerable<string> Without(string kind) => Events.Where(e => !e.StartsWith(kind, StringComparison.Ordinal));

    public void OnContactEnter(Contact contact)
    {
        Enters.Add(contact);
        Events.Add($"ContactEnter {contact.OtherCollider.Owner.Name}");
    }

    public void OnContactStay(Contact contact) => Events.Add($"ContactStay {contact.OtherCollider.Owner.Name}");

    public void OnContactExit(Contact contact) => Events.Add($"ContactExit {contact.OtherCollider.Owner.Name}");

    public void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter {other.Owner.Name}");

    public void OnTriggerStay(Collider other) => Events.Add($"TriggerStay {other.Owner.Name}");

    public void OnTriggerExit(Collider other) => Events.Add($"TriggerExit {other.Owner.Name}");
}
