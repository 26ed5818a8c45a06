/*
 * Checks that a rigid body refuses NaN, infinite and all-zero-quaternion input with one warning
 * and no other trace. Each test runs two identical Spinning scenes, gives the bad input to one and
 * leaves the other untouched, then steps both equally and demands the same state. Calls holds the
 * actions under readable labels, and Cases pairs each label with the warning text it must produce.
 * The input arrives by three routes: a call on a simulated body, a call on a disabled one, and a
 * transform changed by hand.
 */
using System.Numerics;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;

namespace Velkor.Engine.Tests.Physics;

/// <summary>A non-finite pose, velocity, force or torque leaves a body exactly as if it had never been given.</summary>
public sealed class NonFiniteInputTests
{
    private const float Nan = float.NaN;
    private const float Inf = float.PositiveInfinity;

    /// <summary>
    /// Keyed by the label that Cases passes to the tests, so a label changed in one place must
    /// change in the other or the lookup throws. The explosions with radius 50 reach the crate,
    /// about 3.7 from the origin, so one that was let through would move it. With an infinite
    /// radius, linear fall-off would even give a finite push, so the input itself has to be
    /// checked.
    /// </summary>
    private static readonly Dictionary<string, Action<RigidBody>> Calls = new()
    {
        ["Position = (NaN, 0, 0)"] = b => b.Position = new Vector3(Nan, 0, 0),
        ["Rotation = (0, 0, 0, NaN)"] = b => b.Rotation = new Quaternion(0, 0, 0, Nan),
        ["Rotation = (0, 0, 0, 0)"] = b => b.Rotation = new Quaternion(0, 0, 0, 0),
        ["Velocity = (0, Inf, 0)"] = b => b.Velocity = new Vector3(0, Inf, 0),
        ["AngularVelocity = (0, 0, -Inf)"] = b => b.AngularVelocity = new Vector3(0, 0, -Inf),
        ["MovePosition((1, NaN, 1))"] = b => b.MovePosition(new Vector3(1, Nan, 1)),
        ["MoveRotation((Inf, 0, 0, 1))"] = b => b.MoveRotation(new Quaternion(Inf, 0, 0, 1)),
        ["MoveRotation((0, 0, 0, 0))"] = b => b.MoveRotation(default),
        ["AddForce((NaN, 0, 0))"] = b => b.AddForce(new Vector3(Nan, 0, 0)),
        ["AddForce((0, 0, Inf), Impulse)"] = b => b.AddForce(new Vector3(0, 0, Inf), ForceMode.Impulse),
        ["AddForce((0, -Inf, 0), VelocityChange)"] = b => b.AddForce(new Vector3(0, -Inf, 0), ForceMode.VelocityChange),
        ["AddForceAtPosition((NaN, 0, 0), origin)"] = b => b.AddForceAtPosition(new Vector3(Nan, 0, 0), Vector3.Zero, ForceMode.Impulse),
        ["AddForceAtPosition((1, 0, 0), (0, Inf, 0))"] = b => b.AddForceAtPosition(Vector3.UnitX, new Vector3(0, Inf, 0), ForceMode.Impulse),
        ["AddTorque((0, NaN, 0))"] = b => b.AddTorque(new Vector3(0, Nan, 0)),
        ["AddTorque((Inf, 0, 0), Impulse)"] = b => b.AddTorque(new Vector3(Inf, 0, 0), ForceMode.Impulse),
        ["AddExplosionForce(NaN)"] = b => b.AddExplosionForce(Nan, Vector3.Zero, 50, 0, ForceMode.Impulse),
        ["AddExplosionForce(radius Inf)"] = b => b.AddExplosionForce(10, Vector3.Zero, Inf, 0, ForceMode.Impulse),
        ["AddExplosionForce(upwards NaN)"] = b => b.AddExplosionForce(10, Vector3.Zero, 50, Nan, ForceMode.Impulse),
        ["AddExplosionForce(centre (NaN, 0, 0))"] = b => b.AddExplosionForce(10, new Vector3(Nan, 0, 0), 50, 0, ForceMode.Impulse),
    };

    /// <summary>The call, and the warning after "Rigid body on 'crate' refused the non-finite ".</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "Position = (NaN, 0, 0)", "position (NaN, 0, 0)" },
        { "Rotation = (0, 0, 0, NaN)", "rotation (0, 0, 0, NaN)" },
        { "Rotation = (0, 0, 0, 0)", "rotation (0, 0, 0, 0)" },
        { "Velocity = (0, Inf, 0)", "velocity (0, Infinity, 0)" },
        { "AngularVelocity = (0, 0, -Inf)", "angular velocity (0, 0, -Infinity)" },
        { "MovePosition((1, NaN, 1))", "move position (1, NaN, 1)" },
        { "MoveRotation((Inf, 0, 0, 1))", "move rotation (Infinity, 0, 0, 1)" },
        { "MoveRotation((0, 0, 0, 0))", "move rotation (0, 0, 0, 0)" },
        { "AddForce((NaN, 0, 0))", "force (NaN, 0, 0)" },
        { "AddForce((0, 0, Inf), Impulse)", "force (0, 0, Infinity)" },
        { "AddForce((0, -Inf, 0), VelocityChange)", "force (0, -Infinity, 0)" },
        { "AddForceAtPosition((NaN, 0, 0), origin)", "force (NaN, 0, 0)" },
        { "AddForceAtPosition((1, 0, 0), (0, Inf, 0))", "force position (0, Infinity, 0)" },
        { "AddTorque((0, NaN, 0))", "torque (0, NaN, 0)" },
        { "AddTorque((Inf, 0, 0), Impulse)", "torque (Infinity, 0, 0)" },
        { "AddExplosionForce(NaN)", "explosion (force NaN, radius 50, upwards 0)" },
        { "AddExplosionForce(radius Inf)", "explosion (force 10, radius Infinity, upwards 0)" },
        { "AddExplosionForce(upwards NaN)", "explosion (force 10, radius 50, upwards NaN)" },
        { "AddExplosionForce(centre (NaN, 0, 0))", "explosion centre (NaN, 0, 0)" },
    };

    /// <summary>
    /// Runs each bad call on a body that is already drifting and spinning, so a refusal that also
    /// stopped the body or reset its velocity would show as a difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCallIsRefusedWithAWarningAndTheBodyMovesOnAsIfItNeverCame(string call, string refused)
    {
        using var untouched = new Spinning();
        using var given = new Spinning();

        using (var cap = LogCapture.Start())
        {
            Calls[call](given.Crate);
            // Stepping inside the capture lets the check below also catch a warning repeated by
            // later steps.
            given.Scene.Steps(10);
            Assert.Equal([$"Rigid body on 'crate' refused the non-finite {refused}; it keeps its last good state."], cap.Warnings);
        }
        untouched.Scene.Steps(10);

        // Exact equality is fair here because both scenes start alike and take the same number of
        // steps. A tolerance could hide a small leftover of the refused call.
        Assert.Equal(untouched.Crate.Position, given.Crate.Position);
        Assert.Equal(untouched.Crate.Rotation, given.Crate.Rotation);
        Assert.Equal(untouched.Crate.Velocity, given.Crate.Velocity);
        Assert.Equal(untouched.Crate.AngularVelocity, given.Crate.AngularVelocity);
        Assert.Equal(untouched.Crate.Transform.Position, given.Crate.Transform.Position);
        Assert.Equal(untouched.Crate.Transform.Rotation, given.Crate.Transform.Rotation);
    }

    /// <summary>
    /// The expected pose shows the rotation after normalising. A NaN component makes the length NaN
    /// and spoils all four, while (Infinity, 0, 0, 1) divided by an infinite length becomes (NaN,
    /// 0, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(Nan, 0f, "(1, 2, NaN) (0, 0, 0, 1)")]
    [InlineData(0f, Nan, "(1, 2, 3) (NaN, NaN, NaN, NaN)")]
    [InlineData(Inf, Inf, "(1, 2, Infinity) (NaN, 0, 0, 0)")]
    public void ATransformMovedByHandToANonFinitePoseIsPutBackWhereTheBodyIs(float z, float rotationX, string pose)
    {
        // The crate is at rest, so the pose to be restored is its starting one.
        using var untouched = new Spinning(moving: false);
        using var given = new Spinning(moving: false);
        // A finite z argument only means that the position is good, and 3 is used in its place.
        // The second case therefore breaks the rotation alone.
        given.Crate.Transform.SetPositionAndRotation(new Vector3(1, 2, float.IsFinite(z) ? 3 : z), new Quaternion(rotationX, 0, 0, 1));

        // Capture begins after the transform is set, so the warning must come from the step that
        // picks the pose up.
        using (var cap = LogCapture.Start())
        {
            given.Scene.Steps(1);
            Assert.Equal([$"Rigid body on 'crate' refused the non-finite transform pose {pose}; it keeps its last good state."], cap.Warnings);
        }
        untouched.Scene.Steps(1);
        // Pushing both crates afterwards shows that the restored body still responds and has not
        // merely been frozen at a valid pose.
        given.Crate.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        untouched.Crate.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        given.Scene.Steps(10);
        untouched.Scene.Steps(10);

        Assert.Equal(untouched.Crate.Transform.Position, given.Crate.Transform.Position);
        Assert.Equal(untouched.Crate.Transform.Rotation, given.Crate.Transform.Rotation);
        Assert.Equal(untouched.Crate.Velocity, given.Crate.Velocity);
    }

    /// <summary>
    /// Repeats the refused calls on a body that was disabled before its first step, when input
    /// might otherwise be stored and applied later.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ABodyNotYetSimulatedRefusesTheCallToo(string call, string refused)
    {
        using var untouched = new Spinning(enterSimulation: false);
        using var given = new Spinning(enterSimulation: false);

        using (var cap = LogCapture.Start())
        {
            Calls[call](given.Crate);
            // No step has run yet, so the call itself has to warn.
            Assert.Equal([$"Rigid body on 'crate' refused the non-finite {refused}; it keeps its last good state."], cap.Warnings);
        }
        // Entering the simulation now would bring out any bad value kept from the call, and the
        // ten steps let it spread into position and velocity.
        given.Crate.Enabled = untouched.Crate.Enabled = true;
        given.Scene.Steps(10);
        untouched.Scene.Steps(10);

        Assert.Equal(untouched.Crate.Position, given.Crate.Position);
        Assert.Equal(untouched.Crate.Velocity, given.Crate.Velocity);
        Assert.Equal(untouched.Crate.AngularVelocity, given.Crate.AngularVelocity);
    }

    /// <summary>
    /// A crate at (1, 2, 3) without gravity, drifting and spinning unless told otherwise, and
    /// already simulated for a step unless told otherwise.
    /// </summary>
    private sealed class Spinning : IDisposable
    {
        /// <summary>
        /// Scene is filled by its property initialiser before this body runs, so it can be used at
        /// once. The velocities are set before the first step, so both twins take identical paths
        /// from the start.
        /// </summary>
        public Spinning(bool enterSimulation = true, bool moving = true)
        {
            Crate = Scene.Body<BoxCollider>("crate", new Vector3(1, 2, 3));
            if (moving)
            {
                Crate.Velocity = new Vector3(0.5f, 0, -0.25f);
                Crate.AngularVelocity = new Vector3(0, 1, 0.5f);
            }
            // Disabling replaces the first step, so the body has never been simulated when the
            // test receives it.
            if (enterSimulation) Scene.Steps(1);
            else Crate.Enabled = false;
        }

        public PhysicsScene Scene { get; } = new(gravity: false);

        public RigidBody Crate { get; }

        /// <summary>
        /// Passing this on also runs the scene's own check for unexpected errors.
        /// </summary>
        public void Dispose() => Scene.Dispose();
    }
}
