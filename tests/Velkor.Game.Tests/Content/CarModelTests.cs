/*
 * Measures the meshes of the catalogue's vehicles: each body needs outer dimensions of its own,
 * triangles fine enough to dent, and a whole car within the vertex budget. Both tests get their
 * renderers from the loaded templates, so no car is instantiated and no time is stepped. The
 * measured figures go to the test output, which helps when a model is close to a limit.
 */
using System.Numerics;
using Velkor.Engine.Rendering;
using Xunit.Abstractions;

namespace Velkor.Game.Tests.Content;

public sealed class CarModelTests(ITestOutputHelper output)
{
    /// <summary>A crash dents the vertices within this distance of the contact point.</summary>
    private const float DentRadius = 0.33f;

    /// <summary>Vertices drawn for one car, all renderers together, so that a full room of 20 stays cheap.</summary>
    private const int VertexBudget = 5000;

    [Fact]
    public void Each_catalogue_vehicle_has_a_silhouette_of_its_own()
    {
        using var rig = new TemplateWorld();
        // Keyed by vehicle name, so two entries with the same name throw here.
        var outlines = rig.Catalogue.ToDictionary(e => e.Set.vehicleName, e => Outline(Renderers(rig, e)));
        foreach (var (name, outline) in outlines) output.WriteLine($"{name}: {outline}");

        // The outlines are value tuples, so two cars agreeing in length, width and height after
        // rounding collapse into one and the counts differ.
        Assert.Equal(outlines.Count, outlines.Values.Distinct().Count());
    }

    [Fact]
    public void Bodies_dent_anywhere_and_a_car_stays_within_its_vertex_budget()
    {
        using var rig = new TemplateWorld();
        foreach (var entry in rig.Catalogue)
        {
            var renderers = Renderers(rig, entry);
            var body = renderers.bodyRenderer!.SharedMesh!;
            var coarsest = CoarsestSpot(body);
            // Lists one car's renderers one by one. A mesh shared by several of them, such as one
            // wheel mesh on four wheels, counts once for each renderer, as it does when drawn. A
            // missing renderer or mesh throws.
            MeshRenderer[] all = [.. renderers.wheelRenderers, renderers.bodyRenderer, renderers.spoilerRenderer!, renderers.bodyVinylsRenderer!,
                renderers.topLights!, renderers.frontBumper!, renderers.shadowRenderer!, .. renderers.partRenderers];
            var vertices = all.Sum(r => r.SharedMesh!.VertexCount);
            output.WriteLine($"{entry.Set.vehicleName}: body {body.VertexCount} vertices, {body.TriangleIndexCount / 3} triangles, coarsest spot {coarsest:0.000} m; car {vertices} vertices");

            // Strictly below the radius, so a hit on the middle of even the coarsest triangle has
            // a vertex close enough to move.
            Assert.True(coarsest < DentRadius, $"{entry.Set.vehicleName}: a point of the body is {coarsest} m from every vertex");
            Assert.True(vertices <= VertexBudget, $"{entry.Set.vehicleName}: {vertices} vertices");
        }
    }

    private static VehicleRenderers Renderers(TemplateWorld rig, CatalogueEntry entry) =>
        rig.World.Templates.Load(entry.Set.multiplayerPrefabName)!.GetComponent<VehicleRenderers>()!;

    /// <summary>Length, width and height of the painted body, to the centimetre.</summary>
    private static (float, float, float) Outline(VehicleRenderers renderers)
    {
        var size = renderers.bodyRenderer!.SharedMesh!.Bounds.Size;
        return (MathF.Round(size.Z, 2), MathF.Round(size.X, 2), MathF.Round(size.Y, 2));
    }

    /// <summary>The farthest any triangle's middle lies from the nearest of its corners.</summary>
    private static float CoarsestSpot(Mesh mesh)
    {
        var vertices = mesh.VertexData;
        var triangles = mesh.TriangleData;
        var worst = 0f;
        // Every three indices form one triangle. For corners (0, 0), (0.3, 0) and (0, 0.3) the
        // middle is (0.1, 0.1), its nearest corner is 0.141 m away, and that is the triangle's
        // value. The largest value wins; a mesh without triangles gives 0.
        for (var i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            var middle = (a + b + c) / 3;
            worst = MathF.Max(worst, MathF.Min(Vector3.Distance(middle, a), MathF.Min(Vector3.Distance(middle, b), Vector3.Distance(middle, c))));
        }
        return worst;
    }
}
