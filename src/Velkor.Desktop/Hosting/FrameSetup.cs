using System.Reflection;
using Velkor.Engine;
using Velkor.Engine.Application;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Hosting;

/// <summary>What both loops do alike: report the screen size and start the world on its first scene.</summary>
public static class FrameSetup
{
    /// <summary>Assemblies whose start-up hooks run: the game's and this program's.</summary>
    public static readonly Assembly[] HookAssemblies = [typeof(VehicleCatalogue).Assembly, typeof(FrameSetup).Assembly];

    public static void SetScreenSize(World world, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        world.GetSystem<RenderSettings>().SetScreenSize(width, height);
        AppInfo.Current.SetScreenSize(width, height);
    }

    public static void Start(World world, string scene) => world.Start(scene, HookAssemblies);
}
