using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Game.Tests.Core;

/// <summary>A world on a manual clock, started as the game starts one, on a scene with one main camera that the camera service names.</summary>
internal static class ViewWorld
{
    public static World Start(out Camera camera)
    {
        var world = new World(new ManualTimeSource());
        Camera? built = null;
        world.Scenes.Register("Scene", w =>
        {
            var obj = w.CreateObject("Main Camera");
            obj.Tag = Tags.MainCamera;
            built = obj.AddComponent<Camera>();
        });
        world.Start("Scene", typeof(CameraService).Assembly);
        LocalEvents.RaiseCameraChanged();
        camera = built!;
        return world;
    }
}
