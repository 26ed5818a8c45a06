/*
 * Checks the two sphere samplers of SeededGenerator by their limits, their spread over many draws
 * from a fixed seed, and exact vectors for one seed.
 */
using System.Numerics;
using Velkor.Engine.Randomness;

namespace Velkor.Engine.Tests.Randomness;

public sealed class UnitSphereTests
{
    private const int Draws = 20_000;

    [Fact]
    public void PointsInsideTheSphereStayWithinRadiusOneAndFillIt()
    {
        var generator = new SeededGenerator(21);
        var nearSurface = 0;
        var octants = new HashSet<(bool, bool, bool)>();

        for (var i = 0; i < Draws; i++)
        {
            var p = generator.InsideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f + 1e-6f, $"{p} lies outside the unit sphere");
            if (p.Length() > 0.9f) nearSurface++;
            // The three signs name the octant, so a sampler that reaches every direction leaves 2
            // * 2 * 2 = 8 distinct entries.
            octants.Add((p.X > 0, p.Y > 0, p.Z > 0));
        }

        // The shell beyond radius 0.9 holds 27.1% of the volume.
        Assert.InRange(nearSurface, Draws * 0.25, Draws * 0.29);
        Assert.Equal(8, octants.Count);
    }

    [Fact]
    public void PointsOnTheSphereHaveUnitLengthAndCoverEveryDirection()
    {
        var generator = new SeededGenerator(22);
        var sum = Vector3.Zero;

        for (var i = 0; i < Draws; i++)
        {
            var p = generator.OnUnitSphere;
            Assert.InRange(p.Length(), 1f - 1e-6f, 1f + 1e-6f);
            sum += p;
        }

        // Uniform directions cancel out; a lopsided sampler leaves a clear mean.
        Assert.True((sum / Draws).Length() < 0.02f, $"mean direction {sum / Draws}");
    }

    [Fact]
    public void SpherePointsAreFixedBySeedToo()
    {
        Assert.Equal(new Vector3(-0.3500294f, -0.63325405f, -0.05078596f), new SeededGenerator(42).InsideUnitSphere);
        // This is the point of the line above divided by its length of about 0.7253, so a change
        // to how inside points are drawn is likely to break both vectors.
        Assert.Equal(new Vector3(-0.4825764f, -0.8730508f, -0.07001727f), new SeededGenerator(42).OnUnitSphere);
    }
}
