/*
 * Builds the sphere worlds whose drawing the bench times, with the same geometry in each so that
 * only the effects differ. CreateWorld registers Build as a scene and starts it; Build then places
 * the objects, taking each sphere's colour and position from its index alone. Each call makes its
 * own mesh and materials, and the caller disposes the returned world.
 */
using System.Numerics;
using Velkor.Desktop.Rendering;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor.Render.Bench;

/// <summary>Twenty spheres of about 2,000 triangles each in a 5 x 4 grid, seen by one camera.</summary>
public static class BenchScene
{
    public const int MeshCount = 20;
    public const int Columns = 5;
    public const float Spacing = 2.6f;

    public static readonly Vector3 CameraPosition = new(0, 0, -13);

    public static Mesh CreateMesh() => MeshShapes.Sphere(1.1f, 32, 32);

    /// <summary>
    /// Red rises as blue falls: index 0 gives (0.3, 0.5, 0.8) and index 19 gives (0.87, 0.5, 0.23),
    /// so all twenty stay within 0 to 1.
    /// </summary>
    public static Color ColorOf(int index) => new(0.3f + 0.03f * index, 0.5f, 0.8f - 0.03f * index);

    public static Vector3 PositionOf(int index)
    {
        var column = index % Columns;
        var row = index / Columns;
        // Centres the grid on the origin: index 7 is column 2, row 1, hence (0, -1.3, 0). The 1.5
        // is half of four rows less one, so it must change if MeshCount or Columns alters the row
        // count.
        return new Vector3((column - (Columns - 1) / 2f) * Spacing, (row - 1.5f) * Spacing, 0);
    }

    /// <summary>
    /// The engine world the desktop renderer draws: camera, sun and the twenty mesh renderers, and
    /// effects: a vignette and a colour gain, and with <paramref name="depthOfField"/> a blur too.
    /// </summary>
    public static World CreateWorld(bool postProcessing, bool depthOfField, int width, int height)
    {
        var world = new World(new Velkor.Engine.Time.WallClockTimeSource());
        world.GetSystem<RenderSettings>().SetScreenSize(width, height);
        world.Scenes.Register("bench", w => Build(w, postProcessing, depthOfField));
        world.Start("bench");
        return world;
    }

    private static void Build(World world, bool postProcessing, bool depthOfField)
    {
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.PostProcessing = postProcessing;
        world.CreateObject("Sun").AddComponent<DirectionalLight>().Transform.LocalEulerAngles = new Vector3(40, 30, 0);
        var mesh = CreateMesh();
        for (var i = 0; i < MeshCount; i++)
        {
            var obj = world.CreateObject($"Sphere {i}");
            obj.Transform.Position = PositionOf(i);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.SharedMaterial = new Material($"Colour {i}", ColorOf(i));
        }
        // The volume is added even with post-processing off; only the camera's flag tells those
        // worlds apart.
        var volume = world.CreateObject("Effects").AddComponent<PostProcessVolume>();
        if (depthOfField)
        {
            var dof = volume.Profile.Add<DepthOfField>();
            dof.Mode.Set(DepthOfFieldMode.Gaussian);
            dof.Aperture.Set(4f);
        }
        volume.Profile.Add<Vignette>().Intensity.Set(0.4f);
        volume.Profile.Add<LiftGammaGain>().Gain.Set(new System.Numerics.Vector4(1.1f, 1f, 0.95f, 0));
    }
}
