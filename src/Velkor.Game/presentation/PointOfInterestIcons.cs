using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Overlays;

namespace Velkor;

/// <summary>
/// An arena's points of interest on its minimap: each point has a ready anchor and a cooldown
/// anchor, and the game shows exactly one of them at a time, so the map shows the point ready
/// or cooling down as the world does. An arena without a minimap leaves its points off it.
/// </summary>
public static class PointOfInterestIcons
{
    /// <summary>Puts <paramref name="ready"/> and <paramref name="cooldown"/> on the active minimap, each shown while its object is active.</summary>
    public static void Add(World world, SceneObject? ready, SceneObject? cooldown, IconShape shape, Color color)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Minimap.Active(world) is not { } map) return;
        if (ready.IsAlive()) map.AddIcon(ready.Transform, shape, color).State = IconState.Ready;
        if (cooldown.IsAlive()) map.AddIcon(cooldown.Transform, shape, color).State = IconState.Cooldown;
    }

    /// <summary>Takes the icons of <paramref name="ready"/> and <paramref name="cooldown"/> off the active minimap, where they are on it.</summary>
    public static void Remove(World world, SceneObject? ready, SceneObject? cooldown)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Minimap.Active(world) is not { } map) return;
        if (ready.IsAlive()) map.RemoveIcon(ready.Transform);
        if (cooldown.IsAlive()) map.RemoveIcon(cooldown.Transform);
    }
}
