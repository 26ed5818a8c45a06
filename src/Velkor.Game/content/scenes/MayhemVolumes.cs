using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;

namespace Velkor;

/// <summary>
/// The Mayhem arena's level volumes: kill volumes under the floor and just outside the walls
/// (a car thrown over a wall or through the floor is out of the round), the out-of-bounds shell
/// far outside, a portal pair across the arena and a stunt volume over the far end of the ramp.
/// </summary>
internal static class MayhemVolumes
{
    /// <summary>The inside of the walls reaches this far from the middle.</summary>
    private const float WallReach = 45;

    public static void Add(World world)
    {
        LevelVolumes.KillVolume(world, new Vector3(0, -9, 0), new Vector3(260, 10, 260));
        const float band = 14;
        const float outside = WallReach + 2 + band * 0.5f;
        const float length = (WallReach + 2 + band) * 2;
        LevelVolumes.KillVolume(world, new Vector3(0, 3, outside), new Vector3(length, 10, band));
        LevelVolumes.KillVolume(world, new Vector3(0, 3, -outside), new Vector3(length, 10, band));
        LevelVolumes.KillVolume(world, new Vector3(outside, 3, 0), new Vector3(band, 10, length));
        LevelVolumes.KillVolume(world, new Vector3(-outside, 3, 0), new Vector3(band, 10, length));
        LevelVolumes.OutOfBoundsShell(world, Vector3.Zero, new Vector2(220, 220), -100);

        // Each ring faces into the arena, so a car leaving one comes out heading for the middle.
        LevelVolumes.PortalPair(world, (new Vector3(-38, 0, -12), 90), (new Vector3(38, 0, -12), -90), new Color(0.25f, 0.9f, 1f));

        // The ramp rises along +z to 2.5 m at z = 19: cars fly from there over the sand, short of
        // the spawn point behind it.
        LevelVolumes.StuntVolume(world, new Vector3(0, 5.5f, 22.5f), new Vector3(12, 6, 11));
    }
}
