using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;

namespace Velkor.Game.Tests.Frontend;

/// <summary>
/// Tests how VehicleColorCycler steps through a set's colour variants, paints the bound model and
/// reports changes. Each test opens a GarageRig, gets a cycler and the list of raised indices from
/// Cycler, makes a model with Model and binds the two with Initialize. Body then reads back which
/// material the model carries. A stored index has to be in the rig's store before Initialize runs,
/// since binding is where it is taken up.
/// </summary>
public sealed class ColorCyclerTests
{
    /// <summary>
    /// The list is subscribed before the caller binds a model, so an event raised by Initialize
    /// itself would show up in it too.
    /// </summary>
    private static (VehicleColorCycler Cycler, List<int> Changes) Cycler(GarageRig rig, VehiclePrefabSet set)
    {
        var cycler = rig.World.CreateObject("Cycler").AddComponent<VehicleColorCycler>();
        cycler.colorSet = set.colorSet;
        var changes = new List<int>();
        cycler.ColorChanged += changes.Add;
        return (cycler, changes);
    }

    private static SceneObject Model(GarageRig rig, string template) => rig.World.Templates.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;

    private static Material Body(SceneObject model) => model.GetComponent<VehicleRenderers>()!.bodyRenderer!.SharedMaterial!;

    [Fact]
    public void Stepping_wraps_round_the_variants_and_revert_returns_to_the_colour_the_model_came_with()
    {
        using var rig = new GarageRig();
        var set = rig.Set("Echo");
        var (cycler, changes) = Cycler(rig, set);
        var model = Model(rig, GarageRig.MenuTemplate("Echo"));
        cycler.Initialize(model, "Echo", set.defaultColorIndex);

        // Echo has five variants and starts at 4, so two steps forward give 0 and 1, three steps
        // back give 0, 4 and 3, and the revert gives 4 again.
        cycler.NextColor();
        cycler.NextColor();
        cycler.PrevColor();
        cycler.PrevColor();
        cycler.PrevColor();
        cycler.RevertToSaved();

        Assert.Equal([0, 1, 0, 4, 3, 4], changes);
        Assert.Same(set.colorSet.variants![4].menuColor, Body(model));
        Assert.Same(set.colorSet.variants[4].wheelsColor, model.GetComponent<VehicleRenderers>()!.wheelRenderers[0].SharedMaterial);
    }

    [Fact]
    public void Binding_clamps_a_stored_index_and_always_paints_the_new_model()
    {
        using var rig = new GarageRig();
        var set = rig.Set("Bravo");
        var (cycler, changes) = Cycler(rig, set);
        // With five variants the highest index is 4, so the stored 7 is bound as 4.
        rig.Store.SetInt("SelectedColorIndex_Bravo", 7);
        var first = Model(rig, GarageRig.MenuTemplate("Bravo"));
        var second = Model(rig, GarageRig.MenuTemplate("Charlie"));
        rig.Store.SetInt("SelectedColorIndex_Charlie", 4);

        cycler.Initialize(first, "Bravo", 0);
        // Charlie's stored 4 equals the index already current, so paint on the second model proves
        // that binding does not skip an unchanged index.
        cycler.Initialize(second, "Charlie", 0);
        // Applying the current index again raises no event even when one is asked for.
        cycler.ApplyColor(4, invokeEvent: true);

        Assert.Equal(4, cycler.CurrentIndex);
        Assert.Same(set.colorSet.variants![4].menuColor, Body(first));
        Assert.Same(set.colorSet.variants[4].menuColor, Body(second));
        Assert.Empty(changes);
    }

    [Fact]
    public void A_model_without_renderers_is_left_unpainted_and_takes_its_own_vehicles_colour_index()
    {
        using var rig = new GarageRig();
        var set = rig.Set("Alpha");
        var (cycler, changes) = Cycler(rig, set);
        var painted = Model(rig, GarageRig.MenuTemplate("Alpha"));
        cycler.Initialize(painted, "Alpha", 0);
        cycler.ApplyColor(3, invokeEvent: false);
        var bare = Model(rig, GarageRig.WithoutRenderers);
        rig.Store.SetInt("SelectedColorIndex_Bare", 1);
        using var log = LogCapture.ExpectErrors();

        cycler.Initialize(bare, "Bare", 0);
        // The stored 1 was taken up although nothing could be painted, so one step gives 2.
        cycler.NextColor();

        Assert.Equal(["There are no VehicleRenderers on the object ‘TestMenu_Bare’."], log.Errors);
        Assert.Equal("Bare", cycler.VehicleName);
        Assert.Equal(2, cycler.CurrentIndex);
        Assert.Equal([2], changes);
        // The model shown before keeps the colour it had; nothing else is painted.
        Assert.Same(set.colorSet.variants![3].menuColor, Body(painted));
        Assert.Equal("authored", bare.Transform.Find("Body")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    [Fact]
    public void Without_variants_nothing_changes()
    {
        using var rig = new GarageRig();
        var (cycler, changes) = Cycler(rig, new VehiclePrefabSet());
        var model = Model(rig, GarageRig.MenuTemplate("Alpha"));
        // A default of 3 has no variant to point at, and the index ends up as 0.
        cycler.Initialize(model, "Alpha", 3);

        cycler.NextColor();
        cycler.PrevColor();
        cycler.ApplyColor(2, invokeEvent: true);

        Assert.Equal(0, cycler.CurrentIndex);
        Assert.Empty(changes);
        Assert.Equal("authored", Body(model).Name);
    }
}
