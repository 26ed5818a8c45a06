using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// Two cars crashing into each other over and over in a corner of the Mayhem arena, denting
/// and throwing sparks as they scrape past, beside the vehicle swap zone and a heal point.
/// </summary>
public static class CrashScene
{
    public const string Name = "crash";

    /// <summary>Where the crash happens; the swap zone and the heal point stand behind it.</summary>
    public static readonly Vector3 Middle = new(-28, 0, -32);

    public static void Build(World world)
    {
        ArenaScenes.BuildMayhemPlace(world);
        var catalogue = ShowcaseSetup.Prepare(world);
        SwapZone.Build(world, Middle + new Vector3(-3, 0, 10), []);
        HealPoints.Add(world, [Middle + new Vector3(8, 0, 2.5f)]);

        var left = ShowcaseSetup.Place(world, catalogue.First(e => e.Set.vehicleName == "Sprite"), Middle, Quaternion.Identity);
        var right = ShowcaseSetup.Place(world, catalogue.First(e => e.Set.vehicleName == "Phantom"), Middle, Quaternion.Identity);
        world.CreateObject(nameof(CrashShow)).AddComponent<CrashShow>().Stage(left, right, Middle);

        var camera = world.FindObject("Main Camera")!.Transform;
        camera.Position = Middle + new Vector3(-3.6f, 2.4f, -4.2f);
        camera.LookAt(Middle + new Vector3(1.4f, 0.5f, 2));
    }
}
