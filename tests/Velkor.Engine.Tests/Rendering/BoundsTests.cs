/*
 * Checks the axis-aligned box type on a unit cube from (0, 0, 0) to (1, 1, 1): containment,
 * overlap, growth and transformation. The surface counts as inside, and boxes that only touch
 * count as intersecting.
 */
using System.Numerics;
using Velkor.Engine.Rendering;

namespace Velkor.Engine.Tests.Rendering;

public sealed class BoundsTests
{
    private static readonly Bounds Unit = Bounds.FromMinMax(Vector3.Zero, Vector3.One);

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1.01f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, -0.01f, 0.5f, false)]
    public void Contains_includes_the_surface(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Unit.Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    [InlineData(1.5f, false)]
    public void Boxes_intersect_when_they_overlap_or_touch(float offset, bool expected) =>
        Assert.Equal(expected, Unit.Intersects(Bounds.FromMinMax(new Vector3(offset), new Vector3(offset + 1))));

    [Fact]
    public void Encapsulate_grows_to_hold_the_point_or_box()
    {
        var grown = Unit.Encapsulate(new Vector3(2, -1, 0.5f)).Encapsulate(Bounds.FromMinMax(new Vector3(0, 0, -3), new Vector3(0, 0, -2)));

        Assert.Equal(new Vector3(0, -1, -3), grown.Min);
        Assert.Equal(new Vector3(2, 1, 1), grown.Max);
    }

    [Fact]
    public void A_transformed_box_encloses_its_rotated_corners()
    {
        // Row-vector order applies the rotation first, then the move. Turned by 45 degrees about
        // its corner at the origin, the unit square spans its diagonal, √2, along X. That corner
        // lands at X = 10, so the point tested below lies on the surface of the new box.
        var rotated = Unit.Transform(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0));

        Assert.Equal(MathF.Sqrt(2), rotated.Size.X, 4);
        Assert.Equal(1f, rotated.Size.Y, 4);
        Assert.True(rotated.Contains(new Vector3(10, 0.5f, 0)));
    }
}
