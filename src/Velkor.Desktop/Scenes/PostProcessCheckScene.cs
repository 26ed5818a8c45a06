using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// A fixed picture for the desktop smoke test of the post-processing: a white box in the middle
/// of a grey background, seen through a depth-of-field blur, a black vignette and a colour gain
/// that halves red. The values are public so the test knows what to look for.
/// </summary>
public static class PostProcessCheckScene
{
    public const string Name = "post-check";

    public static readonly Vector3 CameraPosition = new(0, 0, -10);

    public static readonly Vector3 BoxSize = new(3, 3, 3);

    public static readonly Color BoxColor = Color.White;

    public static readonly Color BackgroundColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>Red is halved; green and blue pass.</summary>
    public static readonly Vector4 Gain = new(0.5f, 1, 1, 0);

    public const float Aperture = 2f;

    public const float VignetteIntensity = 0.6f;

    public static void Build(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = BackgroundColor;
        camera.PostProcessing = true;

        var box = world.CreateObject("White Box");
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.SharedMesh = MeshShapes.Box(BoxSize);
        // White light on a white surface saturates whatever the shading.
        renderer.SharedMaterial = new Material("White", BoxColor) { Emission = BoxColor };

        var volume = world.CreateObject("Effects").AddComponent<PostProcessVolume>();
        var dof = volume.Profile.Add<DepthOfField>();
        dof.Mode.Set(DepthOfFieldMode.Gaussian);
        dof.Aperture.Set(Aperture);
        volume.Profile.Add<Vignette>().Intensity.Set(VignetteIntensity);
        volume.Profile.Add<LiftGammaGain>().Gain.Set(Gain);
    }
}
