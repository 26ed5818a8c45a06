/*
 * Builds small scenes of coloured meshes, lets a minimap collect them during one world step, and
 * checks the resulting pieces: their order, outline, top, reach, colour and visibility. Two
 * further tests pass pieces through a MapCutter, which trims an outline to the map's disc of
 * radius 1, and one of them measures that doing so frame after frame allocates nothing. Meshes
 * have to exist before StartedMap is called, since the tests read the pieces straight after its
 * single step.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Overlays.Tests;

/// <summary>The map drawn from the arena's still pieces: which pieces, their outlines from above, and their colour and visibility as they change.</summary>
public sealed class MapPieceTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Places the mesh by its world position, even under a parent, with the yaw in degrees. The
    /// material is made anew for each piece, so recolouring one leaves the others as they are.
    /// </summary>
    private MeshRenderer Piece(string name, Mesh mesh, Color color, Vector3 position, float yaw = 0, Transform? parent = null)
    {
        var obj = _world.CreateObject(name, parent);
        obj.Transform.SetPositionAndRotation(position, Rotations.Euler(0, yaw, 0));
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = new Material(name, color);
        return renderer;
    }

    /// <summary>
    /// Call this after the pieces are in the world: the one step it runs is the map's chance to
    /// collect them.
    /// </summary>
    private Minimap StartedMap()
    {
        var map = _world.CreateObject("Minimap").AddComponent<Minimap>();
        _world.Step(1 / 60.0);
        return map;
    }

    [Fact]
    public void The_map_takes_still_pieces_and_leaves_out_whatever_a_rigid_body_carries_and_the_ui()
    {
        var floor = Piece("Floor", MeshShapes.Plane(90, 90), Color.Gray, Vector3.Zero);
        var hidden = Piece("Heal Point", MeshShapes.Box(Vector3.One), Color.Green, new Vector3(4, 0, 4));
        // Switched off before the map starts, so the map has to take inactive pieces too and
        // merely report them as not showing.
        hidden.Owner.SetActive(false);
        var car = _world.CreateObject("Car");
        car.AddComponent<RigidBody>();
        // The body has no rigid body of its own. It is left out because its parent carries one.
        Piece("Body", MeshShapes.Box(new Vector3(2, 1, 4)), Color.Red, Vector3.Zero, parent: car.Transform);
        var label = Piece("Sign", MeshShapes.Box(Vector3.One), Color.White, Vector3.Zero);
        label.Owner.Layer = Layers.UI;

        var map = StartedMap();

        Assert.Equal([floor, hidden], map.Pieces.Select(p => p.Renderer));
        var heal = map.Pieces.Single(p => p.Renderer == hidden);
        Assert.False(heal.IsShowing);
        hidden.Owner.SetActive(true);
        Assert.True(heal.IsShowing);
    }

    [Fact]
    public void A_turned_block_is_outlined_by_its_four_corners_on_the_ground_and_its_top()
    {
        // Turned by 90 degrees, the block's 4 units run along z and its 2 units along x, which
        // gives x from 9 to 11 and z from -2 to 2 on the ground. Its centre at 1.5 plus half its
        // height of 3 puts the top at 3.
        Piece("Wall", MeshShapes.Box(new Vector3(4, 3, 2)), Color.Red, new Vector3(10, 1.5f, 0), yaw: 90);

        var piece = StartedMap().Pieces.Single();

        // Rounding removes the noise of the rotation, and sorting keeps the check independent of
        // the corner at which the outline starts.
        var corners = piece.Outline.ToArray().Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).Order();
        Assert.Equal([(9, -2), (9, 2), (11, -2), (11, 2)], corners);
        Assert.Equal(3, piece.Top, 4);
        Assert.True(Area(piece.Outline) > 0, "the outline should run counter-clockwise");
        Assert.Equal(new Vector2(10, 0), piece.Middle);
    }

    [Fact]
    public void Pieces_that_move_scale_or_change_colour_do_so_on_the_map()
    {
        var zone = Piece("Safe Zone", MeshShapes.Cylinder(0.5f, 1, 24), new Color(1, 0.3f, 0.2f, 0.25f), Vector3.Zero);
        zone.Owner.Transform.LocalScale = new Vector3(40);
        var tile = Piece("Tile", MeshShapes.HexPrism(3, 0.8f), Color.Red, new Vector3(0, 0, 30));
        var map = StartedMap();
        var zonePiece = map.Pieces.Single(p => p.Renderer == zone);
        // The cylinder's radius of 0.5 times the scale of 40 gives a reach of 20. Scaled by 10
        // further down, it gives 5.
        Assert.Equal(20, zonePiece.Reach, 1);

        zone.Owner.Transform.LocalScale = new Vector3(10);
        tile.Material!.Color = Color.Blue;
        _world.Step(1 / 60.0);

        Assert.Equal(5, zonePiece.Reach, 1);
        Assert.Equal(Color.Blue, map.Pieces.Single(p => p.Renderer == tile).Color);
        // The same piece object is updated in place, and being translucent it stays last in the
        // list after the changes.
        Assert.Same(zonePiece, map.Pieces[^1]);
    }

    [Fact]
    public void Pieces_draw_from_the_lowest_top_up_with_the_translucent_ones_last()
    {
        Piece("Tower", MeshShapes.Box(new Vector3(5, 9, 5)), Color.Red, new Vector3(0, 4.5f, 0));
        Piece("Glass", MeshShapes.Box(Vector3.One), new Color(1, 1, 1, 0.3f), new Vector3(0, -5, 0));
        Piece("Floor", MeshShapes.Plane(90, 90), Color.Gray, Vector3.Zero);
        Piece("Wall", MeshShapes.Box(new Vector3(90, 3, 2)), Color.Red, new Vector3(0, 1.5f, 45));

        // The opaque tops lie at 0, 3 and 9. Glass has the lowest top of them, at -4.5, but its
        // alpha of 0.3 moves it behind the opaque pieces.
        Assert.Equal(["Floor", "Wall", "Tower", "Glass"], StartedMap().Pieces.Select(p => p.Renderer.Owner.Name));
    }

    [Fact]
    public void A_piece_destroyed_leaves_the_map()
    {
        var prop = Piece("Crate", MeshShapes.Box(Vector3.One), Color.Red, Vector3.Zero);
        var map = StartedMap();

        _world.Destroy(prop.Owner);
        // The piece has two steps in which to go, so the test does not demand that it vanishes in
        // the very step that carries out the destruction.
        _world.Step(1 / 60.0);
        _world.Step(1 / 60.0);

        Assert.Empty(map.Pieces);
    }

    [Fact]
    public void The_disc_shows_what_lies_within_the_maps_reach_cut_at_the_rim()
    {
        var floor = Piece("Floor", MeshShapes.Plane(200, 200), Color.Gray, Vector3.Zero);
        var far = Piece("Far Crate", MeshShapes.Box(Vector3.One * 2), Color.Red, new Vector3(0, 1, 80));
        var wall = Piece("Wall", MeshShapes.Box(new Vector3(100, 3, 2)), Color.Red, new Vector3(0, 1.5f, 30));
        var map = StartedMap();
        // Ground distances are divided by this reach, so the rim lies 40 units from the centre and
        // at length 1 on the map.
        map.ViewRadius = 40;
        var cutter = new MapCutter();
        MapPiece Of(MeshRenderer r) => map.Pieces.Single(p => p.Renderer == r);

        // The floor extends 100 units to each side and covers the whole disc, so what is left
        // after the cut is the disc itself, with an area close to pi.
        var disc = cutter.Cut(Of(floor), map.Projection).ToArray();
        Assert.Equal(MathF.PI, Area(disc), 1);
        // At 80 units the crate is twice the reach away, and a piece wholly outside gives an empty
        // outline, not an error.
        Assert.True(cutter.Cut(Of(far), map.Projection).IsEmpty);
        var band = cutter.Cut(Of(wall), map.Projection).ToArray();
        // The wall is 2 deep around z = 30, so it spans 29 to 31 and lands between 0.725 and
        // 0.775. Its ends at x = 50 and -50 lie beyond the reach and have to be cut at the rim.
        Assert.All(band, p => Assert.InRange(p.Y, 29 / 40f - 1e-4f, 31 / 40f + 1e-4f));
        Assert.All(band, p => Assert.True(p.Length() <= 1 + 1e-4f, $"{p} lies beyond the rim"));
    }

    [Fact]
    public void Placing_icons_and_markers_and_cutting_the_map_every_frame_makes_no_garbage()
    {
        Piece("Floor", MeshShapes.Plane(90, 90, 12, 12), Color.Gray, Vector3.Zero);
        for (var i = 0; i < 8; i++) Piece("Block", MeshShapes.Box(new Vector3(4, 3, 2)), Color.Red, new Vector3(i * 9 - 36, 1.5f, 20), yaw: i * 20);
        Piece("Zone", MeshShapes.Cylinder(0.5f, 1, 48), new Color(1, 0, 0, 0.3f), Vector3.Zero).Transform.LocalScale = new Vector3(40);
        var map = StartedMap();
        var overlay = NavigationOverlay.Create(_world);
        var camera = _world.CreateObject("Camera").AddComponent<Camera>();
        var player = _world.CreateObject("Player").Transform;
        overlay.Begin(camera, player);
        map.Follow(player);
        for (var i = 0; i < 10; i++)
        {
            var car = _world.CreateObject($"Car {i}").Transform;
            car.SetPositionAndRotation(new Vector3(i * 13 - 60, 0, i * 7 - 30), Rotations.Euler(0, i * 36, 0));
            map.AddIcon(car, IconShape.Arrow, OverlayPalette.Owner(i), i);
            overlay.AddMarker(car, OverlayPalette.Owner(i), label: car.Owner.Name);
        }
        // One cutter serves all pieces and frames. Making a new one inside the loop would itself
        // count as garbage.
        var cutter = new MapCutter();

        // Indexed, as the desktop program walks them: a foreach over the read-only lists would box its enumerator.
        void Frames()
        {
            for (var frame = 0; frame < 100; frame++)
            {
                // The player moves in each frame, so projections and distances keep changing. The
                // path restarts at frame 0 in every round, so later rounds ask for the same
                // distances whose texts the first round already made.
                player.Position = new Vector3(frame * 0.5f, 0, frame * 0.25f);
                var projection = map.Projection;
                for (var i = 0; i < map.Pieces.Count; i++) cutter.Cut(map.Pieces[i], projection);
                for (var i = 0; i < map.Icons.Count; i++) Minimap.TryPlace(map.Icons[i], projection, out _);
                for (var i = 0; i < overlay.Markers.Count; i++)
                    if (overlay.TryPlace(overlay.Markers[i], out var placement)) DistanceText.Of(placement.Distance);
            }
        }

        // The first round makes the distance texts once. The runtime itself may allocate now and
        // then (tiering up hot methods), so the best of a few rounds counts.
        Frames();
        // Starts above zero so that the loop is entered. It ends at the first round that allocates
        // nothing, and after five rounds that all allocated, the last figure fails the assertion.
        var allocated = long.MaxValue;
        for (var round = 0; round < 5 && allocated > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Signed area by the shoelace sum: the cross products of neighbouring corners, halved. The
    /// modulo closes the outline from the last corner back to the first. The square (0,0), (1,0),
    /// (1,1), (0,1) adds up 0 + 1 + 1 + 0 = 2 and gives 1. Clockwise corners give a negative result
    /// and an empty outline gives 0, so a check for more than 0 rejects both.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> outline)
    {
        var twice = 0f;
        for (var i = 0; i < outline.Length; i++) twice += ConvexHull.Cross(Vector2.Zero, outline[i], outline[(i + 1) % outline.Length]);
        return twice / 2;
    }
}
