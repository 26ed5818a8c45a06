/*
 * Lets callers reach a world's main camera and two settings systems from the world itself; nothing
 * is cached here.
 */
namespace Velkor.Engine.Rendering;

public static class WorldRenderingExtensions
{
    /// <inheritdoc cref="Camera.Main"/>
    public static Camera? MainCamera(this World world) => Camera.Main(world);

    public static RenderSettings RenderSettings(this World world) => world.GetSystem<RenderSettings>();

    public static GraphicsSettings GraphicsSettings(this World world) => world.GetSystem<GraphicsSettings>();
}
