using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The Mayhem vehicle swap zone as a designer would lay it out: a round garage floor marked in
/// glowing teal with its trigger volume, handing out every vehicle of the catalogue, and swap
/// pads (the first in the zone's middle) each with its signs floating over it, ready and cooling
/// down. The pads are children of the zone, so they close with it.
/// </summary>
public static class SwapZone
{
    public const float Radius = 4.2f;
    public const float PadRadius = 2.2f;
    public const float TriggerHeight = 3;
    public const float SignHeight = 3.2f;

    private static readonly Color Floor = new(0.16f, 0.2f, 0.24f);
    internal static readonly Color Glow = new(0.3f, 0.95f, 0.9f);
    private static readonly Color Resting = new(0.95f, 0.55f, 0.2f);

    /// <summary>The zone at <paramref name="at"/> (on the ground), with a further pad at each of <paramref name="pads"/>.</summary>
    public static SceneObject Build(World world, Vector3 at, IEnumerable<Vector3> pads)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(pads);
        var zone = world.CreateObject(RoundControllers.SwapZoneName);
        // Set up inactive, as a designer's object, so the zone reads its list at creation.
        zone.SetActive(false);
        zone.Transform.Position = at;
        zone.AddComponent<NetworkView>();
        var switcher = zone.AddComponent<MayhemVehicleSwitcher>();
        switcher.vehicles = [.. VehicleCatalogue.Shipped.Select(e => e.Set)];
        switcher.transformationEffectPrefab = SwapBurst.TemplateName;
        switcher.defaultVehicle = VehicleCatalogue.DefaultVehicle;
        PropParts.CylinderTrigger(zone, Radius, TriggerHeight);
        PropParts.Draw(zone, "Floor", GarageFloor(), Unlit(Floor));
        PropParts.Draw(zone, "Rim", Ring(Radius - 0.25f, Radius, 0.03f, chevrons: false), Glowing(Glow));

        AddPad(zone, at);
        foreach (var place in pads)
        {
            var pad = AddPad(zone, place);
            PropParts.Draw(pad.Owner, "Floor", PadFloor(), Unlit(Floor));
        }
        zone.SetActive(true);
        return zone;
    }

    private static VehicleSwitcherReceiver AddPad(SceneObject zone, Vector3 at)
    {
        var pad = zone.CreateChild("Swap Pad");
        pad.Transform.Position = at;
        PropParts.CylinderTrigger(pad, PadRadius, TriggerHeight);
        PropParts.Draw(pad, "Ring", Ring(PadRadius - 0.3f, PadRadius, 0.04f, chevrons: true), Glowing(Glow));
        var receiver = pad.AddComponent<VehicleSwitcherReceiver>();
        receiver.iconReady = Sign(pad, "Ready", SwapGlyphMesh.Ready(Color.White), Glowing(Glow));
        receiver.iconCooldown = Sign(pad, "Cooldown", SwapGlyphMesh.Cooldown(Color.White), Glowing(Resting));
        receiver.iconCooldown.SetActive(false);
        return receiver;
    }

    // Seen from every side: two faces, turned to the view and bobbing.
    private static SceneObject Sign(SceneObject pad, string name, Mesh mesh, Material material)
    {
        var sign = pad.CreateChild(name);
        sign.Transform.LocalPosition = new Vector3(0, SignHeight, 0);
        foreach (var yaw in new[] { 0f, 180f })
        {
            var face = sign.CreateChild(yaw == 0 ? "Front" : "Back");
            face.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
            PropParts.Draw(face, "Glyph", mesh, material);
        }
        WorldIcons.Float(sign);
        return sign;
    }

    private static Mesh GarageFloor()
    {
        var b = new PanelMeshBuilder();
        PropMeshes.Disc(b, Radius, 0.02f, Color.White);
        return b.Build("Swap Zone Floor");
    }

    private static Mesh PadFloor()
    {
        var b = new PanelMeshBuilder();
        PropMeshes.Disc(b, PadRadius, 0.02f, Color.White, segments: 28);
        return b.Build("Swap Pad Floor");
    }

    private static Mesh Ring(float inner, float outer, float y, bool chevrons)
    {
        var b = new PanelMeshBuilder();
        PropMeshes.Ring(b, inner, outer, y, Color.White);
        // Chevrons inside the ring, all turning the same way: the sign of a swap.
        for (var i = 0; chevrons && i < 8; i++)
        {
            var angle = i * 45f;
            var place = Vector3.Transform(new Vector3(0, y, inner - 0.45f), Rotations.Euler(0, angle, 0));
            b.Box(place, new Vector3(0.45f, 0.02f, 0.13f), Rotations.Euler(0, angle + 30, 0), Color.White, cell: 0.5f);
        }
        return b.Build("Swap Ring");
    }

    private static Material Unlit(Color color) => new("Swap Zone", color);

    private static Material Glowing(Color color) => new("Swap Glow", color) { Emission = color * 0.8f };
}
