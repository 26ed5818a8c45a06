/*
 * Exercises the list of icons a minimap keeps for its anchors, and the target it follows. Every
 * test gets a fresh world with one map, adds icons to plain objects, and then changes or destroys
 * those objects to see how the map reacts. Destruction is followed by world steps before the
 * result is read, while switching an object on or off and changing the target show at once.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Time;

namespace Velkor.Overlays.Tests;

/// <summary>Icons on the minimap: one per anchor, taken away singly or by owner, gone with their anchor, and the followed one told apart.</summary>
public sealed class MinimapIconTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());
    private readonly Minimap _map;

    public MinimapIconTests() => _map = _world.CreateObject("Minimap").AddComponent<Minimap>();

    public void Dispose() => _world.Dispose();

    private Transform Thing(string name, Vector3 position = default)
    {
        var obj = _world.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    [Fact]
    public void An_anchor_has_one_icon_and_adding_again_repaints_it()
    {
        var pad = Thing("Pad");
        var first = _map.AddIcon(pad, IconShape.Ring, Color.Green);
        // The second call changes shape, colour and owner on the existing icon, so references a
        // caller already holds stay valid.
        var again = _map.AddIcon(pad, IconShape.Cross, Color.Red, owner: 4);

        Assert.Same(first, again);
        Assert.Single(_map.Icons);
        Assert.Equal((IconShape.Cross, Color.Red, 4), (again.Shape, again.Color, again.Owner));
        Assert.Same(again, _map.IconOf(pad));
    }

    [Fact]
    public void Icons_are_taken_away_by_anchor_or_all_of_an_owner_at_once()
    {
        var car2 = Thing("Car 2");
        var car3 = Thing("Car 3");
        var trail3 = Thing("Trail 3");
        var pad = Thing("Pad");
        _map.AddIcon(car2, IconShape.Arrow, OverlayPalette.Owner(2), owner: 2);
        _map.AddIcon(car3, IconShape.Arrow, OverlayPalette.Owner(3), owner: 3);
        _map.AddIcon(trail3, IconShape.Dot, OverlayPalette.Owner(3), owner: 3);
        _map.AddIcon(pad, IconShape.Ring, Color.Green);

        // The result counts the icons removed, here the car and its trail. The pad was added
        // without an owner and is untouched.
        Assert.Equal(2, _map.RemoveIconsOf(3));
        Assert.Equal([car2, pad], _map.Icons.Select(i => i.Anchor));

        Assert.True(_map.RemoveIcon(pad));
        // Removing what is no longer there reports false, or a count of 0 by owner, and does not
        // throw.
        Assert.False(_map.RemoveIcon(pad));
        Assert.Equal(0, _map.RemoveIconsOf(3));
        Assert.Equal([car2], _map.Icons.Select(i => i.Anchor));
    }

    [Fact]
    public void An_icon_hides_while_its_anchor_is_inactive_and_goes_when_it_is_destroyed()
    {
        var heal = Thing("Heal Point", new Vector3(5, 0, 5));
        var icon = _map.AddIcon(heal, IconShape.Cross, Color.Green);
        _world.Step(1 / 60.0);
        Assert.True(_map.TryPlace(icon, out _));

        // Inactivity just stops the icon from being placed. It stays in the list, so it returns
        // without being added again.
        heal.Owner.SetActive(false);
        Assert.False(_map.TryPlace(icon, out _));
        heal.Owner.SetActive(true);
        Assert.True(_map.TryPlace(icon, out _));

        _world.Destroy(heal.Owner);
        _world.Step(1 / 60.0);
        _world.Step(1 / 60.0);
        Assert.Empty(_map.Icons);
        // The test still holds the removed icon, and placing such a leftover has to be refused
        // quietly.
        Assert.False(_map.TryPlace(icon, out _));
    }

    [Fact]
    public void The_followed_vehicle_is_told_apart_whether_its_icon_sits_on_its_root_or_on_a_part_of_it()
    {
        var car = Thing("Car");
        // The icon sits on a child of the followed car, so the map has to look up the anchor's
        // parents and not just compare the anchor with the target.
        var pivot = car.Owner.CreateChild("Pivot").Transform;
        var other = Thing("Other");
        var own = _map.AddIcon(pivot, IconShape.Arrow, Color.Red, owner: 1);
        var theirs = _map.AddIcon(other, IconShape.Arrow, Color.Blue, owner: 2);

        _map.Follow(car);
        Assert.Equal((true, false), (own.IsFollowed, theirs.IsFollowed));
        Assert.Same(car, _map.Target);

        _map.Follow(other);
        Assert.Equal((false, true), (own.IsFollowed, theirs.IsFollowed));
        // Added after Follow was called, so the mark has to be set for new icons as well as when
        // the target changes.
        var late = _map.AddIcon(other.Owner.CreateChild("Part").Transform, IconShape.Dot, Color.Blue);
        Assert.True(late.IsFollowed);

        _map.ClearTarget();
        Assert.Null(_map.Target);
        Assert.DoesNotContain(_map.Icons, i => i.IsFollowed);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_map_on_its_own_centre_north_up()
    {
        // The map's own centre applies while there is no target. Ground x and z become the map's
        // two axes, so (3, 0, 4) reads as (3, 4).
        _map.Centre = new Vector3(3, 0, 4);
        var car = Thing("Car", new Vector3(40, 0, 40));
        // The car is turned so that a heading left over from it could be told from north, which is
        // 0.
        car.Rotation = Rotations.Euler(0, 90, 0);
        _map.Follow(car);
        Assert.Equal(new Vector2(40, 40), _map.Projection.Centre);

        _world.Destroy(car.Owner);
        _world.Step(1 / 60.0);

        // A single step is enough here: the destroyed target already reads as null and the
        // projection falls back to the centre.
        Assert.Null(_map.Target);
        Assert.Equal((new Vector2(3, 4), 0f), (_map.Projection.Centre, _map.Projection.Heading));
    }

    [Fact]
    public void A_hidden_map_keeps_its_target_and_icons()
    {
        var car = Thing("Car");
        _map.AddIcon(car, IconShape.Arrow, Color.Red);
        _map.Follow(car);

        // Hiding is not clearing: the target and icons must survive a step while hidden, so that
        // Show needs no new set-up.
        _map.Hide();
        _world.Step(1 / 60.0);
        Assert.False(_map.IsShown);
        Assert.Same(car, _map.Target);
        Assert.Single(_map.Icons);

        _map.Show();
        Assert.True(_map.IsShown);
    }

    [Fact]
    public void The_active_map_is_the_first_one_that_is_on()
    {
        // Two maps are ruled out in different ways, one by its disabled component and one by its
        // inactive object, which leaves the third. With that one disabled too, the answer is null.
        _map.Enabled = false;
        var inactive = _world.CreateObject("Inactive").AddComponent<Minimap>();
        inactive.Owner.SetActive(false);
        var on = _world.CreateObject("On").AddComponent<Minimap>();

        Assert.Same(on, Minimap.Active(_world));
        on.Enabled = false;
        Assert.Null(Minimap.Active(_world));
    }
}
