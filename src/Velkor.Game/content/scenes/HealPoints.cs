using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// An arena's heal points as a designer would lay them out: their manager first, listening,
/// then one point per place in the given order, which is the order every client numbers them in.
/// Each point is a turning wrench in a faint green column over a glowing green pad, with a
/// trigger volume round them;
/// beside it stands a dim marker of its place, shown while the point is away.
/// </summary>
public static class HealPoints
{
    public const string ManagerName = nameof(HealPointManager);
    public const string PointName = "Heal Point";
    public const float Radius = 1.6f;
    public const float TriggerHeight = 2.6f;
    public const float WrenchHeight = 1.6f;
    public const float BeamHeight = 2.8f;

    internal static readonly Color Green = new(0.25f, 0.95f, 0.45f);
    private static readonly Color Dim = new(0.22f, 0.27f, 0.24f);

    /// <summary>The manager and one point at each of <paramref name="places"/> (on the ground), in order; returns the points.</summary>
    public static IReadOnlyList<HealPointEntity> Add(World world, IReadOnlyList<Vector3> places)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(places);
        var channel = new HealPointEventsChannel();
        // Set up inactive, as a designer's object, so it listens to its channel once it is on.
        var manager = world.CreateObject(ManagerName);
        manager.SetActive(false);
        var healing = manager.AddComponent<HealPointManager>();
        healing.eventsChannel = channel;
        healing.healCooldown = RoundTimings.Current.HealCooldownSeconds;
        manager.SetActive(true);
        var pad = PadMesh();
        var wrench = WrenchMesh.Build();
        var glow = new Material("Heal Glow", Green) { Emission = new Color(0.12f, 0.6f, 0.25f) };
        var steel = new Material("Wrench", Color.White) { Emission = new Color(0.18f, 0.22f, 0.2f) };
        var dim = new Material("Heal Away", Dim);
        // A faint green column, so the point shows across the arena.
        var beam = BeamMesh();
        var shine = new Material("Heal Beam", new Color(0.35f, 1f, 0.55f, 0.3f)) { Emission = new Color(0.15f, 0.6f, 0.3f) };
        var points = new List<HealPointEntity>();
        for (var i = 0; i < places.Count; i++)
        {
            var marker = world.CreateObject($"{PointName} {i + 1} Marker");
            marker.Transform.Position = places[i];
            PropParts.Draw(marker, "Pad", pad, dim);

            var point = world.CreateObject($"{PointName} {i + 1}");
            // Set up inactive, as a designer's object, so it reports to its channel at creation.
            point.SetActive(false);
            point.Transform.Position = places[i];
            PropParts.Draw(point, "Pad", pad, glow);
            PropParts.Draw(point, "Glow", beam, shine);
            var turning = PropParts.Draw(point, "Wrench", wrench, steel);
            turning.Transform.LocalPosition = new Vector3(0, WrenchHeight, 0);
            PropParts.CylinderTrigger(point, Radius, TriggerHeight, 20);
            var entity = point.AddComponent<HealPointEntity>();
            entity.eventsChannel = channel;
            point.AddComponent<HealPointAnimation>().wrenchObject = turning;
            point.AddComponent<HealPointCooldownMarker>().marker = marker;
            WorldIcons.HealIcon(point);
            point.SetActive(true);
            points.Add(entity);
        }
        return points;
    }

    // An open tube of light rising from the pad's rim, fading out towards its top.
    private static Mesh BeamMesh()
    {
        var b = new PanelMeshBuilder();
        var radius = Radius * 0.85f;
        b.Grid(24, 4, (s, t) => new Vector3(MathF.Cos(s * MathF.Tau) * radius, t * BeamHeight, MathF.Sin(s * MathF.Tau) * radius),
            new Vector3(0, BeamHeight * 0.5f, 0), (_, t) => new Color(1, 1, 1, 1 - t));
        return b.Build("Heal Beam");
    }

    // A round pad with a raised rim and a plus sign across it.
    private static Mesh PadMesh()
    {
        var b = new PanelMeshBuilder();
        PropMeshes.Disc(b, Radius, 0.02f, new Color(0.55f, 0.6f, 0.56f), segments: 32);
        PropMeshes.Ring(b, Radius - 0.22f, Radius, 0.04f, Color.White, segments: 32);
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(1.5f, 0.04f, 0.42f), Quaternion.Identity, Color.White, cell: 0.5f);
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.42f, 0.04f, 1.5f), Quaternion.Identity, Color.White, cell: 0.5f);
        return b.Build("Heal Pad");
    }
}
