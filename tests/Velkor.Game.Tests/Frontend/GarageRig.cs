/*
 * Supplies the world, store and vehicle catalogue that the garage and menu tests run on.
 * Construction swaps in the test's store, resets the wallet and registers the menu templates; a
 * test then instantiates templates, takes sets from the catalogue and advances time with Step or
 * RunFor. Since the store and the wallet belong to the whole process, a rig must be disposed for
 * the next test to start from a known state. Nested rigs have to be disposed in reverse order.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Storage;
using Velkor.Engine.Time;

namespace Velkor.Game.Tests.Frontend;

/// <summary>
/// A headless world on a hand-stepped clock with a fresh store and wallet, small menu templates
/// of the menu model's shape (a root with <see cref="VehicleRenderers"/>, a "Body" child, a
/// spoiler and two wheels), and a catalogue of five vehicles. Fails the test on any error it did
/// not expect and restores the process's store and wallet when disposed.
/// </summary>
internal sealed class GarageRig : IDisposable
{
    public const double Frame = 0.02;
    /// <summary>
    /// A model whose child renderers exist but whose root has no VehicleRenderers component to list
    /// them.
    /// </summary>
    public const string WithoutRenderers = "TestMenu_Bare";
    /// <summary>
    /// A model that has VehicleRenderers, but whose main child is named "Hull" instead of the usual
    /// body name.
    /// </summary>
    public const string WithoutBody = "TestMenu_Flat";

    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was current
    /// before the rig replaced it.
    /// </summary>
    private readonly IKeyValueStore _previousStore = LocalStore.Current;

    public GarageRig(IKeyValueStore? store = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        LocalStore.Current = Store;
        // The wallet outlives a single test, so a balance left by an earlier one is dropped here.
        CurrencyService.ResetForTests();
        RegisterTemplates(World);
    }

    public World World { get; } = new(new ManualTimeSource());

    public IKeyValueStore Store { get; }

    /// <summary>Alpha is owned by default; Bravo, Charlie and Echo are for sale; Delta is free but not owned by default.</summary>
    public List<CatalogueEntry> Catalogue { get; } =
    [
        Entry("Alpha", VehicleClass.D, VehicleRarity.Common, price: 0, byDefault: true, defaultColor: 1),
        Entry("Bravo", VehicleClass.C, VehicleRarity.Rare, price: 5000, byDefault: false, defaultColor: 0),
        Entry("Charlie", VehicleClass.B, VehicleRarity.Epic, price: 3000, byDefault: false, defaultColor: 2),
        Entry("Delta", VehicleClass.A, VehicleRarity.Legendary, price: 0, byDefault: false, defaultColor: 0),
        Entry("Echo", VehicleClass.A, VehicleRarity.Legendary, price: 9000, byDefault: false, defaultColor: 4),
    ];

    /// <summary>
    /// Returns the catalogue's own object, so a change to it is seen by the whole test. An unknown
    /// or duplicated name throws.
    /// </summary>
    public VehiclePrefabSet Set(string name) => Catalogue.Single(e => e.Set.vehicleName == name).Set;

    /// <summary>
    /// Makes a new list on each call, but the sets in it are the catalogue's own, so ownership
    /// checks with Set refer to the same objects.
    /// </summary>
    public VehicleFleetData Fleet() => new() { vehicles = [.. Catalogue.Select(e => e.Set)] };

    public void Step(int frames = 1) => World.Step(Frame, frames);

    /// <summary>
    /// Rounds instead of truncating, so that an inexact division cannot lose a frame; 0.6 seconds
    /// is 30 frames.
    /// </summary>
    public void RunFor(double seconds) => Step((int)Math.Round(seconds / Frame));

    public void Dispose()
    {
        // The error check is closed last, even if the teardown throws, so errors logged while the
        // world is being disposed still count. The previous store comes back only after the world
        // and the wallet are done with the test's store.
        using (_errors)
        {
            World.Dispose();
            CurrencyService.ResetForTests();
            LocalStore.Current = _previousStore;
        }
    }

    /// <summary>The menu template of a vehicle of the test catalogue.</summary>
    public static string MenuTemplate(string vehicle) => $"TestMenu_{vehicle}";

    public static void RegisterTemplates(World world)
    {
        foreach (var name in new[] { "Alpha", "Bravo", "Charlie", "Delta", "Echo" })
            world.Templates.Register(MenuTemplate(name), root => BuildModel(root, withRenderers: true, withBody: true));
        world.Templates.Register(WithoutRenderers, root => BuildModel(root, withRenderers: false, withBody: true));
        world.Templates.Register(WithoutBody, root => BuildModel(root, withRenderers: true, withBody: false));
    }

    /// <summary>
    /// Builds the same renderers in every case. The flags decide only whether the root lists them
    /// in VehicleRenderers and what the main child is called.
    /// </summary>
    private static void BuildModel(SceneObject root, bool withRenderers, bool withBody)
    {
        var body = root.CreateChild(withBody ? VehicleParts.Body : "Hull");
        body.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var bodyRenderer = Renderer(body);
        var spoiler = Renderer(body.CreateChild("Spoiler"));
        MeshRenderer[] wheels = [Renderer(root.CreateChild("Wheel L")), Renderer(root.CreateChild("Wheel R"))];
        if (!withRenderers) return;
        var renderers = root.AddComponent<VehicleRenderers>();
        renderers.bodyRenderer = bodyRenderer;
        renderers.spoilerRenderer = spoiler;
        renderers.wheelRenderers = wheels;
    }

    /// <summary>
    /// Gives each renderer a separate material named "authored", so a test can recognise by that
    /// name a part that was never painted.
    /// </summary>
    private static MeshRenderer Renderer(SceneObject obj)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = MeshShapes.Box(Vector3.One);
        renderer.SharedMaterial = new Material("authored", Color.Gray);
        return renderer;
    }

    /// <summary>
    /// Derives the stats from the class, so that classes differ in a known way: one class value
    /// higher adds 60 to ppValue and 2 to strength, and takes 1 from handling.
    /// </summary>
    private static CatalogueEntry Entry(string name, VehicleClass vehicleClass, VehicleRarity rarity, int price, bool byDefault, int defaultColor)
    {
        var set = new VehiclePrefabSet(byDefault)
        {
            vehicleName = name,
            multiplayerPrefabName = $"Vehicle_{name}",
            menuPrefab = MenuTemplate(name),
            vehiclePrice = price,
            vehicleClass = vehicleClass,
            rarity = rarity,
            defaultColorIndex = defaultColor,
            ppValue = 50 + 60 * (int)vehicleClass,
            acceleration = 3 + (int)vehicleClass,
            speed = 4 + (int)vehicleClass,
            handling = 8 - (int)vehicleClass,
            strength = 2 + 2 * (int)vehicleClass,
        };
        set.Validate();
        // Five variants give the indices 0 to 4. Variant 3 has no wheel material, which lets tests
        // meet a colour that leaves the wheels unspecified. Names such as "Echo menu 4" identify a
        // material in a failure message.
        set.colorSet = new VehicleColorVariantSet
        {
            variants = [.. Enumerable.Range(0, 5).Select(i => new VehicleColorVariantSet.Variant(
                new Material($"{name} menu {i}"), new Material($"{name} game {i}"), i == 3 ? null : new Material($"{name} wheels {i}")))],
        };
        return new CatalogueEntry(set, VehicleType.Sport);
    }
}
