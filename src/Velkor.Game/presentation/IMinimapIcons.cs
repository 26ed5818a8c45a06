using Velkor.Engine;

namespace Velkor;

/// <summary>
/// The arena minimap as the arena's points of interest use it: an icon stands at its anchor and
/// shows while the anchor's object is active. The minimap of the round HUD provides it; an
/// arena without one leaves the points off the map.
/// </summary>
public interface IMinimapIcons
{
    /// <summary>Shows <paramref name="kind"/> at <paramref name="anchor"/>, whenever the anchor's object is active.</summary>
    void Add(Transform anchor, MinimapIconKind kind);

    /// <summary>Takes the icon of <paramref name="anchor"/> off the map, when it has one.</summary>
    void Remove(Transform anchor);
}

/// <summary>What an arena icon stands for.</summary>
public enum MinimapIconKind
{
    /// <summary>A swap pad the local player may use now.</summary>
    SwapReady,

    /// <summary>A swap pad while the local player's swap cools down.</summary>
    SwapCooldown,

    /// <summary>A heal point that is there to use.</summary>
    HealReady,

    /// <summary>Where a used heal point will come back.</summary>
    HealCooldown,
}

public static class MinimapIcons
{
    /// <summary>The minimap of <paramref name="world"/>'s arena, or null when it has none.</summary>
    public static IMinimapIcons? Of(World world) => world.FindFirst<IMinimapIcons>();
}
