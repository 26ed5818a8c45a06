/*
 * Assembles a static showroom set from primitive meshes around the world origin, with a sun and a
 * camera, and keeps no state between calls, so each Build makes a fresh set. Build lays the floor
 * and turntable first, then has helpers add walls, ceiling, props and sign under one root object.
 * Those helpers place things relative to the same wall radius and height, so changing either
 * constant moves them together. AddMesh creates the mesh objects, while Lit and Glow supply the
 * materials. The returned camera and turntable transform let the garage scene place the car and
 * orbit it.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The 3D garage behind the main menu: a dark studio ringed by wall panels with light strips, a
/// lit ceiling, tyre stacks and cabinets along the walls, the brand on the back wall, and the
/// turntable in the middle that both the home and the showroom stands use. The menu camera
/// orbits the turntable on the -x side, so every direction it can face looks finished.
/// </summary>
public static class GarageStage
{
    /// <summary>Height of the turntable's top, where the models' roots stand.</summary>
    public const float StandHeight = 0.14f;

    public const float FieldOfView = 55f;

    /// <summary>
    /// Distance from the origin to the centre plane of a panel. Panels are 0.4 thick, so their
    /// inner face stands at 12.8.
    /// </summary>
    private const float WallRadius = 13f;
    /// <summary>
    /// Also the level of the ceiling's underside, so walls and ceiling meet without a gap.
    /// </summary>
    private const float WallHeight = 10f;
    /// <summary>
    /// Keep this even: panel shades and light strips alternate by index, and with 20 panels the
    /// last (19, odd) still differs from its neighbour, panel 0.
    /// </summary>
    private const int WallPanels = 20;

    private static readonly Color FloorColor = new(0.1f, 0.11f, 0.14f);
    private static readonly Color ApronColor = new(0.14f, 0.15f, 0.19f);
    private static readonly Color TurntableColor = new(0.24f, 0.25f, 0.29f);
    private static readonly Color TurntableTopColor = new(0.3f, 0.31f, 0.35f);
    private static readonly Color PanelColor = new(0.17f, 0.19f, 0.24f);
    private static readonly Color PanelAltColor = new(0.13f, 0.14f, 0.18f);
    private static readonly Color CeilingColor = new(0.06f, 0.065f, 0.08f);
    private static readonly Color Cyan = new(0f, 0.85f, 1f);
    private static readonly Color WarmWhite = new(1f, 0.9f, 0.75f);
    private static readonly Color Amber = new(1f, 0.69f, 0.13f);
    private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    private static readonly Color CabinetRed = new(0.62f, 0.12f, 0.1f);
    private static readonly Color Steel = new(0.45f, 0.47f, 0.52f);

    /// <summary>What the menu needs of the stage.</summary>
    public sealed record Parts(Camera Camera, Transform Stand);

    /// <summary>Builds the stage, its light, and the main camera at the home pose.</summary>
    public static Parts Build(World world, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject("Garage Stage").Transform;

        AddMesh(root, "Floor", MeshShapes.Plane(80, 80), Lit(FloorColor), Vector3.Zero);
        AddMesh(root, "Apron", MeshShapes.Cylinder(5.2f, 0.02f, 48), Lit(ApronColor), new Vector3(0, 0.01f, 0));
        // Wider than the apron but lower, its top at 0.0135 against 0.02, so just the outer 0.15
        // shows as a glowing line.
        AddMesh(root, "Apron Ring", MeshShapes.Cylinder(5.35f, 0.015f, 48), Glow(Cyan, 0.35f), new Vector3(0, 0.006f, 0));
        // The body is 0.12 high and centred at 0.06, which leaves 0.02 for the top disc to end
        // exactly at StandHeight. The returned transform therefore sits at 0.06, not on the top
        // surface, and the garage scene replaces its Y with StandHeight before placing a car.
        var stand = AddMesh(root, "Turntable", MeshShapes.Cylinder(3f, StandHeight - 0.02f, 48), Lit(TurntableColor), new Vector3(0, (StandHeight - 0.02f) / 2, 0));
        AddMesh(root, "Turntable Top", MeshShapes.Cylinder(2.85f, 0.02f, 48), Lit(TurntableTopColor), new Vector3(0, StandHeight - 0.01f, 0));
        AddMesh(root, "Turntable Rim", MeshShapes.Cylinder(3.06f, 0.05f, 48), Glow(Cyan, 1f), new Vector3(0, 0.03f, 0));

        AddWalls(root);
        AddCeiling(root);
        AddProps(root);
        AddSign(world, root);

        // Light and camera are created outside the stage root, so moving or hiding the root does
        // not affect them.
        var light = world.CreateObject("Directional Light");
        light.Transform.LocalEulerAngles = new Vector3(48, 140, 0);
        var sun = light.AddComponent<DirectionalLight>();
        sun.Color = WarmWhite;
        sun.Intensity = 1.15f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.SetPositionAndRotation(cameraPosition, cameraRotation);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        // Matches the ceiling, so any view past the geometry fades into the same dark tone.
        camera.BackgroundColor = CeilingColor;
        camera.FieldOfView = FieldOfView;
        camera.FarClip = 120;
        return new Parts(camera, stand.Transform);
    }

    private static void AddWalls(Transform root)
    {
        var step = MathF.Tau / WallPanels;
        // Side length of a regular polygon whose sides touch the wall circle: 2 * 13 * tan(9°) is
        // about 4.12. The extra 0.05 makes neighbours overlap slightly and closes the seams.
        var width = 2 * WallRadius * MathF.Tan(step / 2) + 0.05f;
        var panel = MeshShapes.Box(new Vector3(width, WallHeight, 0.4f));
        var strip = MeshShapes.Box(new Vector3(0.12f, WallHeight - 4.4f, 0.04f));
        var band = MeshShapes.Box(new Vector3(width, 0.08f, 0.1f));
        var skirting = MeshShapes.Box(new Vector3(width, 0.5f, 0.5f));
        Material[] faces = [Lit(PanelColor), Lit(PanelAltColor)];
        var stripGlow = Glow(WarmWhite, 0.5f);
        var bandGlow = Glow(Cyan, 0.6f);
        var skirtColor = Lit(new Color(0.08f, 0.085f, 0.1f));
        for (var i = 0; i < WallPanels; i++)
        {
            var angle = i * step;
            // Panel 0 lies along +z and panel 5 along +x, the same yaw convention that Along uses.
            // The panel's position is the opposite of this vector times the radius.
            var inward = -new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var facing = Rotations.LookRotation(inward);
            var at = -inward * WallRadius;
            AddMesh(root, $"Wall Panel {i}", panel, faces[i % 2], at + new Vector3(0, WallHeight / 2, 0), facing);
            // Inward offsets are measured from the panel's centre plane, whose face is at 0.2. The
            // band, 0.1 deep and centred at 0.22, stands 0.07 proud of it; an offset that left its
            // front at 0.2 or less would bury it or make the surfaces flicker.
            AddMesh(root, $"Wall Band {i}", band, bandGlow, at + inward * 0.22f + new Vector3(0, 2.4f, 0), facing);
            AddMesh(root, $"Skirting {i}", skirting, skirtColor, at + inward * 0.3f + new Vector3(0, 0.25f, 0), facing);
            // The strip is 5.6 high and centred at 6.0, so it runs from 3.2 to 8.8, above the band
            // at 2.4 and short of the ceiling.
            if (i % 2 == 0) AddMesh(root, $"Wall Light {i}", strip, stripGlow, at + inward * 0.21f + new Vector3(0, 3.2f + (WallHeight - 4.4f) / 2, 0), facing);
        }
    }

    private static void AddCeiling(Transform root)
    {
        // Half the 0.3 thickness is added so that the underside lies at WallHeight. The 40 by 40
        // slab reaches 20 each way, past the wall ring.
        AddMesh(root, "Ceiling", MeshShapes.Box(new Vector3(40, 0.3f, 40)), Lit(CeilingColor), new Vector3(0, WallHeight + 0.15f, 0));
        var lamp = MeshShapes.Box(new Vector3(7f, 0.08f, 0.7f));
        var glow = Glow(WarmWhite, 1f);
        for (var i = -1; i <= 1; i++)
            AddMesh(root, $"Ceiling Lamp {i + 1}", lamp, glow, new Vector3(0, WallHeight - 0.05f, i * 2.2f));
        // Its underside is at 9.95, while the lamps reach down to 9.91, so the lamps stay visible
        // where they cross the disc.
        AddMesh(root, "Ceiling Halo", MeshShapes.Cylinder(4.2f, 0.06f, 48), Glow(Cyan, 0.25f), new Vector3(0, WallHeight - 0.02f, 0));
    }

    // Placed by yaw about the stand (0 along +z, 90 along +x), where the orbit looks.
    private static void AddProps(Transform root)
    {
        var tyre = MeshShapes.Cylinder(0.42f, 0.3f, 20);
        var rubber = Lit(Rubber);
        (float Yaw, int Height)[] stacks = [(182, 3), (196, 2), (95, 4), (60, 3), (28, 5)];
        foreach (var (yaw, height) in stacks)
        {
            // Radius 11.6 puts a tyre's outer edge at 12.02, short of the skirting, whose front is
            // at 12.45. Levels rise by 0.31 for tyres 0.3 thick, leaving a thin gap that separates
            // them; a stack of five tops out at 1.54.
            var at = Along(yaw) * (WallRadius - 1.4f);
            for (var level = 0; level < height; level++)
                AddMesh(root, $"Tyre {yaw} {level}", tyre, rubber, at + new Vector3(0, 0.15f + level * 0.31f, 0));
        }

        var cabinet = MeshShapes.Box(new Vector3(2.4f, 1.1f, 0.7f));
        var handle = MeshShapes.Box(new Vector3(2.2f, 0.04f, 0.05f));
        var steel = Lit(Steel);
        (float Yaw, Color Color)[] cabinets = [(128, CabinetRed), (75, Steel), (42, CabinetRed)];
        foreach (var (yaw, color) in cabinets)
        {
            var outward = Along(yaw);
            var facing = Rotations.LookRotation(-outward);
            // At 12.1 with a depth of 0.7, the cabinet's back comes to 12.45, level with the
            // skirting's front at the middle of a panel.
            var at = outward * (WallRadius - 0.9f);
            AddMesh(root, $"Cabinet {yaw}", cabinet, Lit(color), at + new Vector3(0, 0.55f, 0), facing);
            // Handles sit at heights 0.3, 0.6 and 0.9 on a body 1.1 high. The 0.36 offset exceeds
            // the body's half depth of 0.35, so they project from the side facing the stand.
            for (var row = 0; row < 3; row++)
                AddMesh(root, $"Cabinet {yaw} Handle {row}", handle, steel, at - outward * 0.36f + new Vector3(0, 0.3f + row * 0.3f, 0), facing);
        }
    }

    private static Vector3 Along(float yawDegrees)
    {
        var radians = yawDegrees * Rotations.Deg2Rad;
        return new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
    }

    /// <summary>The brand across the wall the home camera faces.</summary>
    private static void AddSign(World world, Transform root)
    {
        var sign = world.CreateObject("Garage Sign", root);
        var canvas = sign.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var rect = sign.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(1400, 300);
        // It hangs in front of the panels the home camera faces, clear of their seams.
        var facing = Rotations.Euler(0, -205.92f, 0);
        // The sign's +z points away from the stand, so the text is read from its -z side. The yaw
        // equals 154.08°, giving a position near (4.98, 4.6, -10.25).
        var forward = facing.Rotate(Vector3.UnitZ);
        sign.Transform.SetPositionAndRotation(forward * (WallRadius - 1.6f) + new Vector3(0, 4.6f, 0), facing);
        // Converts canvas units to world units: 1400 by 300 becomes 8.4 by 1.8.
        sign.Transform.LocalScale = new Vector3(0.006f);
        var text = ContentUi.Text(ContentUi.Fill(sign.Transform, "Brand"), "<b>VELKOR</b>", 250, Amber);
        text.Alignment = UIAlignment.Center;
        ContentUi.Paint(ContentUi.Rect(sign.Transform, "Brand Underline", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(1100, 14)), Cyan);
    }

    private static Material Lit(Color color) => new($"Garage {color.ToHtml()}", color);

    /// <summary>
    /// The base colour is a fifth of the given one, so most of the brightness comes from emission;
    /// alpha is set back to 1 because the scaling may reduce it too. The name holds the colour but
    /// not the strength, so cyan glows of different strengths share one name.
    /// </summary>
    private static Material Glow(Color color, float strength) =>
        new($"Garage Glow {color.ToHtml()}", (color * 0.2f) with { A = 1 }) { Emission = color * strength };

    /// <summary>
    /// Position and rotation are local to the parent, and a null rotation leaves the object's own
    /// untouched. Callers build a mesh once and pass it for many objects, as one tyre mesh serves
    /// all 17 tyres.
    /// </summary>
    private static SceneObject AddMesh(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var obj = parent.Owner.World.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        if (rotation is { } turn) obj.Transform.LocalRotation = turn;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = material;
        return obj;
    }
}
