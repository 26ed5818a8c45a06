/*
 * Builds a still scene straight into the given world: a camera under a sky background, one
 * directional light, a green plane and a crate turned 30 degrees. Build keeps no references and
 * attaches no behaviour of its own, so the scene is complete when it returns.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Scenes;

/// <summary>The scene shown until the game's own first scene exists: a sky, a sun, a ground plane and a crate.</summary>
public static class StartScene
{
    public const string Name = "start";

    public static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = new Vector3(0, 6, -14);
        // Needs the position set first, as the direction is taken from there: 6 up and 14 back
        // gives a view about 23 degrees downward.
        camera.Transform.LookAt(Vector3.Zero);
        var cam = camera.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.Sky;

        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<DirectionalLight>();

        var ground = world.CreateObject("Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.SharedMesh = MeshShapes.Plane(40, 40, 8, 8);
        renderer.SharedMaterial = new Material("Ground", new Color(0.36f, 0.55f, 0.3f));

        var crate = world.CreateObject("Crate");
        // Half the crate's height of 2, so its underside rests on the ground at height 0.
        crate.Transform.Position = new Vector3(0, 1, 0);
        crate.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var crateRenderer = crate.AddComponent<MeshRenderer>();
        crateRenderer.SharedMesh = MeshShapes.Box(new Vector3(2, 2, 2));
        crateRenderer.SharedMaterial = new Material("Crate", new Color(0.8f, 0.55f, 0.25f));
    }
}
