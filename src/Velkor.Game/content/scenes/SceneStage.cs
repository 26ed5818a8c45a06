using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>The camera and the sun that every outdoor scene starts with.</summary>
public static class SceneStage
{
    /// <summary>A main camera under a sky gradient, looking from <paramref name="position"/> at <paramref name="lookAt"/>.</summary>
    public static Camera AddMainCamera(World world, Vector3 position, Vector3 lookAt)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(lookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Sky;
        camera.FarClip = 600;
        return camera;
    }

    /// <summary>The directional light, turned by <paramref name="eulerAngles"/> degrees.</summary>
    public static DirectionalLight AddSun(World world, Vector3 eulerAngles, string name = "Directional Light")
    {
        ArgumentNullException.ThrowIfNull(world);
        var light = world.CreateObject(name);
        light.Transform.LocalEulerAngles = eulerAngles;
        return light.AddComponent<DirectionalLight>();
    }
}
