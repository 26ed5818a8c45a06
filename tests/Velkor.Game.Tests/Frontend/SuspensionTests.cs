/*
 * Checks how SuspensionSimulation bounces a garage model. The offset curve is tested as a plain
 * function of time. The other tests place models in a GarageRig world, call SimulateSuspension on
 * one component and step the world to watch the "Body" child move. The rest position is read
 * before the first bounce, because a later reading could catch the body in mid-swing.
 */
using System.Numerics;
using Velkor.Engine;

namespace Velkor.Game.Tests.Frontend;

public sealed class SuspensionTests
{
    /// <summary>
    /// The four times are 0, a quarter, a half and three quarters of the 1.8 s duration. The sign
    /// flips from one to the next and the size shrinks, from -0.039 down to 0.00349.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.039f)]
    [InlineData(0.45f, 0.01744f)]
    [InlineData(0.9f, -0.0078f)]
    [InlineData(1.35f, 0.00349f)]
    public void The_bounce_is_two_damped_waves_over_its_duration(float elapsed, float offset)
    {
        Assert.Equal(offset, SuspensionSimulation.Offset(elapsed, 1.8f), 4);
    }

    [Fact]
    public void A_bounce_moves_the_body_only_up_and_down_and_settles_it_at_rest()
    {
        using var rig = new GarageRig();
        var model = rig.World.Templates.Instantiate(GarageRig.MenuTemplate("Alpha"), Vector3.Zero, Quaternion.Identity)!;
        var body = model.Transform.Find("Body")!;
        var rest = body.LocalPosition;
        var bounce = rig.World.CreateObject("Bounce").AddComponent<SuspensionSimulation>();

        bounce.SimulateSuspension(model, 1.8f);
        var heights = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            rig.Step();
            // X and Z are compared exactly in each frame, so even a tiny sideways drift fails.
            Assert.Equal((rest.X, rest.Z), (body.LocalPosition.X, body.LocalPosition.Z));
            heights.Add(body.LocalPosition.Y - rest.Y);
        }
        // The lower bound is near the curve's -0.039 start, and the upper range holds its 0.01744
        // peak.
        Assert.InRange(heights.Min(), -0.04f, -0.02f);
        Assert.InRange(heights.Max(), 0.005f, 0.02f);

        rig.RunFor(0.5);
        Assert.Equal(rest, body.LocalPosition);
    }

    [Fact]
    public void An_interrupted_bounce_never_moves_the_rest()
    {
        using var rig = new GarageRig();
        var first = rig.World.Templates.Instantiate(GarageRig.MenuTemplate("Alpha"), Vector3.Zero, Quaternion.Identity)!;
        var second = rig.World.Templates.Instantiate(GarageRig.MenuTemplate("Bravo"), Vector3.Zero, Quaternion.Identity)!;
        var firstBody = first.Transform.Find("Body")!;
        var secondBody = second.Transform.Find("Body")!;
        // This one rest value also serves the second body below, so both templates must place
        // "Body" at the same local position.
        var rest = firstBody.LocalPosition;
        var bounce = rig.World.CreateObject("Bounce").AddComponent<SuspensionSimulation>();

        bounce.SimulateSuspension(first, 1.8f);
        rig.RunFor(0.1);
        // The body has to be displaced here, or restarting would not show whether the rest is
        // wrongly taken from a pose in mid-bounce.
        Assert.NotEqual(rest, firstBody.LocalPosition);
        bounce.SimulateSuspension(first, 1.8f);
        rig.RunFor(0.3);
        bounce.SimulateSuspension(second, 1.8f);
        // Checked without a step in between: starting on another model must put the previous body
        // back within the call itself.
        Assert.Equal(rest, firstBody.LocalPosition);
        rig.RunFor(0.2);
        bounce.SimulateSuspension(first, 1.8f);
        Assert.Equal(rest, secondBody.LocalPosition);

        rig.RunFor(2.4);
        Assert.Equal(rest, firstBody.LocalPosition);
        Assert.Equal(rest, secondBody.LocalPosition);
    }

    [Fact]
    public void A_model_without_a_body_does_not_bounce()
    {
        using var rig = new GarageRig();
        var flat = rig.World.Templates.Instantiate(GarageRig.WithoutBody, Vector3.Zero, Quaternion.Identity)!;
        var hull = flat.Transform.Find("Hull")!;
        var before = hull.LocalPosition;

        rig.World.CreateObject("Bounce").AddComponent<SuspensionSimulation>().SimulateSuspension(flat, 1.8f);
        rig.RunFor(0.3);

        Assert.Equal(before, hull.LocalPosition);
    }
}
