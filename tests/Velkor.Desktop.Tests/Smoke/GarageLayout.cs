/*
 * Walks a headless world from the Home page through the Vehicles page and its B filter to the
 * Showroom, reading screen rectangles at each stop. The order inside For matters, because a
 * rectangle is read only after the steps that bring its page up. The Rect overloads and Picture
 * take UI rectangles as laid out, while CarBox projects the 3D model through the menu camera.
 * GarageSmokeTests clicks and samples at these places, so its clicks have to follow the same path.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// Where the garage's parts land on a window of a given size, worked out by building the same
/// garage headless at that size and driving it through the same clicks: buttons, card pictures
/// and the box the car on its stand fills, in window pixels.
/// </summary>
public sealed class GarageLayout
{
    public required UIRect GarageButton { get; init; }
    public required UIRect GarageAccent { get; init; }
    public required UIRect HomeCar { get; init; }
    public required UIRect AllFilter { get; init; }
    public required UIRect BFilter { get; init; }
    public required UIRect FirstPictureBeforeFilter { get; init; }
    public required UIRect[] PicturesAfterFilter { get; init; }
    public required UIRect FirstCardAfterFilter { get; init; }
    public required UIRect BuyButton { get; init; }
    public required UIRect ShowroomCar { get; init; }

    public static GarageLayout For(int width, int height)
    {
        using var world = new World(new ManualTimeSource());
        // Both systems get the size before the garage is built, since UI rectangles and the
        // camera's projection must come out in the same window pixels.
        world.GetSystem<RenderSettings>().SetScreenSize(width, height);
        world.GetSystem<UISystem>().SetScreenSize(width, height);
        VehicleTemplates.Register(world, VehicleCatalogue.Shipped);
        var garage = GarageScene.Build(world, VehicleCatalogue.Shipped);
        world.Step(0.02);
        var home = Rect(world, GarageScene.GarageButtonName);
        var accent = world.FindObject(GarageScene.GarageButtonName)!.Transform.Find("Accent")!.Owner.GetComponent<RectTransform>()!.ScreenRect;
        var homeCar = CarBox(world, garage.Camera);

        garage.Menu.ShowVehiclesPage();
        world.Step(0.02, 30);
        var firstPicture = Picture(garage.Menu.previews[0]);
        var filter = world.FindFirst<VehicleClassFilterManager>()!;
        var all = Rect(filter.allFilterButton!);
        var b = Rect(filter.bFilterButton!);
        filter.bFilterButton!.Press();
        world.Step(0.02, 2);
        // The filter keeps the order of previews, so PicturesAfterFilter and the card pressed
        // below follow it; with no active card, shown[0] throws.
        var shown = garage.Menu.previews.Where(p => p.previewButton!.Owner.ActiveInHierarchy).ToList();
        var pictures = shown.Select(Picture).ToArray();
        var firstCard = Rect(shown[0].previewButton!);

        shown[0].previewButton!.Press();
        // 120 steps of 0.02 give 2.4 simulated seconds before the Buy button and the car are
        // measured.
        world.Step(0.02, 120);
        return new GarageLayout
        {
            GarageButton = home,
            GarageAccent = accent,
            HomeCar = homeCar,
            AllFilter = all,
            BFilter = b,
            FirstPictureBeforeFilter = firstPicture,
            PicturesAfterFilter = pictures,
            FirstCardAfterFilter = firstCard,
            BuyButton = Rect(garage.Menu.vehicleTryPurchaseButton!),
            ShowroomCar = CarBox(world, garage.Camera),
        };
    }

    private static UIRect Rect(World world, string name) => world.FindObject(name)!.GetComponent<RectTransform>()!.ScreenRect;

    private static UIRect Rect(Component control) => control.GetComponent<RectTransform>()!.ScreenRect;

    private static UIRect Picture(MenuUIManager.CharacterPreview card) =>
        card.previewButton!.Transform.Find("Picture")!.Owner.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>The screen box around the model on the stand, as the menu camera sees it.</summary>
    private static UIRect CarBox(World world, Camera camera)
    {
        // Single throws unless exactly one active root object carries the prefix, so two models on
        // the stand fail here instead of giving a wrong box.
        var model = world.RootObjects.Single(o => o.Name.StartsWith("Menu_", StringComparison.Ordinal) && o.ActiveSelf);
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        var bounds = renderers.Skip(1).Aggregate(renderers[0].WorldBounds, (all, r) => all.Encapsulate(r.WorldBounds));
        // The limits start inverted, so the first projected corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            // Bits 0, 1 and 2 of corner choose the side on X, Y and Z: corner 5 (binary 101) gives
            // +1, -1, +1.
            var point = bounds.Center + bounds.Extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            var screen = camera.WorldToScreenPoint(point);
            min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
            max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
        }
        return UIRect.FromMinMax(min, max);
    }
}
