/*
 * Maps a vehicle type and class to one of eight fixed silhouettes, which the mesh builders read
 * for their measurements. For matches the named pairs first, then gives the remaining Sport
 * classes the Supercar and the remaining SUV classes the FullSizeSuv; the last arm gives the Van
 * to Heavy below or beside class A and to types without an arm. Each call returns the shared
 * static instance, so treat its Deck array as read-only. In every shape the deck points rise in z,
 * and the cabin's BeltRearZ and BeltFrontZ each fall on a deck point, so move the two together.
 */
namespace Velkor;

/// <summary>
/// The silhouettes of the catalogue's cars, one per body type and class: within a type the
/// class shows (a D hatchback against an A supercar), across types the build does (a sports car
/// against an off-roader against a truck). Wheel places come from the type's handling preset.
/// </summary>
internal static class CarShapes
{
    /// <summary>The silhouette for a body type and class; classes without one of their own take the nearest drawn one.</summary>
    public static CarShape For(VehicleType type, VehicleClass vehicleClass) => (type, vehicleClass) switch
    {
        (VehicleType.Sport, VehicleClass.D) => Hatchback,
        (VehicleType.Sport, VehicleClass.C) => Coupe,
        (VehicleType.Sport, VehicleClass.B) => SportsCar,
        (VehicleType.Sport, _) => Supercar,
        (VehicleType.SUV, VehicleClass.D) => Jeep,
        (VehicleType.SUV, _) => FullSizeSuv,
        (VehicleType.Heavy, VehicleClass.A) => Truck,
        _ => Van,
    };

    /// <summary>
    /// The roof ends at -1.34, only 0.18 m ahead of the belt's rear at -1.52, while the height
    /// drops 0.58 m: that makes the steep tailgate. The roof visor is hung from RoofRearZ and moves
    /// with it.
    /// </summary>
    private static readonly CarShape Hatchback = new()
    {
        FrontOverhang = 0.62f, RearOverhang = 0.42f, HalfWidth = 0.94f, SillHeight = 0.24f,
        NoseHeight = 0.64f, TailHeight = 0.78f,
        Deck = [new(-1.64f, 0.9f), new(-1.52f, 0.92f), new(0.5f, 0.92f), new(1.3f, 0.86f), new(1.82f, 0.8f)],
        Cabin = new(BeltRearZ: -1.52f, RoofRearZ: -1.34f, RoofFrontZ: -0.05f, BeltFrontZ: 0.5f, RoofHeight: 1.5f, RoofWidth: 0.86f,
            SideGlassRearZ: -1.24f, SideGlassFrontZ: 0.38f, PillarZ: -0.45f),
        NoseRadius = 0.3f, TailRadius = 0.18f,
        Spoiler = SpoilerKind.Roof, Stripes = StripeKind.Side,
    };

    /// <summary>
    /// Sets no radii, so the nose keeps the default 0.3 and the tail 0.25. The rear window runs
    /// 0.65 m in z, from -1.25 to -0.6, against the hatchback's 0.18 m, which gives the sloping
    /// back.
    /// </summary>
    private static readonly CarShape Coupe = new()
    {
        FrontOverhang = 0.95f, RearOverhang = 0.9f, HalfWidth = 0.95f, SillHeight = 0.22f,
        NoseHeight = 0.56f, TailHeight = 0.8f,
        Deck = [new(-2.05f, 0.86f), new(-1.25f, 0.88f), new(0.55f, 0.85f), new(1.3f, 0.83f), new(2.05f, 0.74f)],
        Cabin = new(BeltRearZ: -1.25f, RoofRearZ: -0.6f, RoofFrontZ: 0f, BeltFrontZ: 0.55f, RoofHeight: 1.32f, RoofWidth: 0.8f,
            SideGlassRearZ: -0.9f, SideGlassFrontZ: 0.42f, PillarZ: -0.55f),
        Spoiler = SpoilerKind.Lip, Stripes = StripeKind.Side, Exhausts = true,
    };

    /// <summary>
    /// Without a PillarZ the side glass stays one pane, from -1.05 to 0.24. The twin stripes take
    /// their breaks from the belt ends, so the bonnet pair starts at 0.4 and the boot pair stops at
    /// -1.55.
    /// </summary>
    private static readonly CarShape SportsCar = new()
    {
        FrontOverhang = 1f, RearOverhang = 0.9f, HalfWidth = 0.97f, SillHeight = 0.2f,
        NoseHeight = 0.42f, TailHeight = 0.76f,
        Deck = [new(-2.05f, 0.8f), new(-1.5f, 0.82f), new(0.35f, 0.8f), new(1.3f, 0.81f), new(2.05f, 0.62f)],
        Cabin = new(BeltRearZ: -1.5f, RoofRearZ: -0.8f, RoofFrontZ: -0.25f, BeltFrontZ: 0.35f, RoofHeight: 1.2f, RoofWidth: 0.78f,
            SideGlassRearZ: -1.05f, SideGlassFrontZ: 0.24f),
        NoseRadius = 0.4f,
        Spoiler = SpoilerKind.Wing, Stripes = StripeKind.Twin, Exhausts = true,
    };

    /// <summary>
    /// The deck dips to 0.77 at the windscreen's foot, rises to 0.82 at z 1.3 and then falls to
    /// 0.55 by 2.1, so the bonnet bulges before it drops to the nose. Stripes is left out and stays
    /// None.
    /// </summary>
    private static readonly CarShape Supercar = new()
    {
        FrontOverhang = 1.05f, RearOverhang = 1.05f, HalfWidth = 1f, SillHeight = 0.18f,
        NoseHeight = 0.36f, TailHeight = 0.78f,
        Deck = [new(-2.2f, 0.82f), new(-1.3f, 0.84f), new(0.8f, 0.77f), new(1.3f, 0.82f), new(2.1f, 0.55f)],
        Cabin = new(BeltRearZ: -1.3f, RoofRearZ: -0.45f, RoofFrontZ: 0.1f, BeltFrontZ: 0.8f, RoofHeight: 1.13f, RoofWidth: 0.74f,
            SideGlassRearZ: -0.6f, SideGlassFrontZ: 0.68f),
        NoseRadius = 0.45f, TailRadius = 0.3f,
        Spoiler = SpoilerKind.BigWing, Exhausts = true,
    };

    /// <summary>
    /// Nearly upright at the back: the roof's rear edge is 0.06 m ahead of the belt's. BullBar adds
    /// steel tubes to the front bumper and LightBar adds a beacon part, which CarTrimMeshes builds
    /// from these settings.
    /// </summary>
    private static readonly CarShape Jeep = new()
    {
        FrontOverhang = 0.5f, RearOverhang = 0.45f, HalfWidth = 1f, SillHeight = 0.44f,
        NoseHeight = 0.95f, TailHeight = 1.06f,
        Deck = [new(-1.75f, 1.08f), new(-1.7f, 1.1f), new(0.5f, 1.08f), new(1.4f, 1.05f), new(1.82f, 1.02f)],
        Cabin = new(BeltRearZ: -1.7f, RoofRearZ: -1.64f, RoofFrontZ: 0.28f, BeltFrontZ: 0.5f, RoofHeight: 1.9f, RoofWidth: 0.92f,
            SideGlassRearZ: -1.5f, SideGlassFrontZ: 0.4f, PillarZ: -0.55f),
        NoseRadius = 0.1f, TailRadius = 0.08f,
        Spoiler = SpoilerKind.Roof, Bumper = BumperKind.BullBar, LightBar = true, SpareWheel = true,
    };

    /// <summary>
    /// Leaves Bumper at its default, Plastic, and LightBar off, so unlike the Jeep it gets neither
    /// tubes nor a beacon. The pillar at -0.7 splits the side glass into -1.92 to -0.75 and -0.65
    /// to 0.5.
    /// </summary>
    private static readonly CarShape FullSizeSuv = new()
    {
        FrontOverhang = 0.85f, RearOverhang = 0.9f, HalfWidth = 1f, SillHeight = 0.4f,
        NoseHeight = 0.82f, TailHeight = 1.02f,
        Deck = [new(-2.2f, 1.06f), new(-2.12f, 1.08f), new(0.62f, 1.06f), new(1.4f, 1.02f), new(2.12f, 0.96f)],
        Cabin = new(BeltRearZ: -2.12f, RoofRearZ: -2.02f, RoofFrontZ: -0.05f, BeltFrontZ: 0.62f, RoofHeight: 1.8f, RoofWidth: 0.88f,
            SideGlassRearZ: -1.92f, SideGlassFrontZ: 0.5f, PillarZ: -0.7f),
        NoseRadius = 0.25f, TailRadius = 0.15f,
        Spoiler = SpoilerKind.Roof, Stripes = StripeKind.Side, RoofRails = true,
    };

    /// <summary>
    /// The cabin covers almost the whole body, from -2.8 to 2.05, but its side glass starts only at
    /// z 1, so the flanks behind the front doors stay painted. Four deck points suffice because the
    /// belt is nearly level.
    /// </summary>
    private static readonly CarShape Van = new()
    {
        FrontOverhang = 0.75f, RearOverhang = 1.05f, HalfWidth = 1.14f, SillHeight = 0.5f,
        NoseHeight = 1.05f, TailHeight = 1.3f,
        Deck = [new(-2.85f, 1.3f), new(-2.8f, 1.3f), new(2.05f, 1.28f), new(2.4f, 1.2f)],
        Cabin = new(BeltRearZ: -2.8f, RoofRearZ: -2.72f, RoofFrontZ: 1.55f, BeltFrontZ: 2.05f, RoofHeight: 2.5f, RoofWidth: 0.94f,
            SideGlassRearZ: 1f, SideGlassFrontZ: 1.95f),
        NoseRadius = 0.2f, TailRadius = 0.08f,
        Spoiler = SpoilerKind.Roof, Bumper = BumperKind.BullBar, LightBar = true,
    };

    /// <summary>
    /// The cabin ends at -0.45 and leaves the deck behind it free for the load bed, whose liner
    /// reaches forwards to BeltRearZ - 0.05, here -0.5. Moving the cab's back therefore also
    /// changes the bed's length.
    /// </summary>
    private static readonly CarShape Truck = new()
    {
        FrontOverhang = 1.05f, RearOverhang = 1.15f, HalfWidth = 1.16f, SillHeight = 0.55f,
        NoseHeight = 1.2f, TailHeight = 1.42f,
        Deck = [new(-2.95f, 1.45f), new(-0.45f, 1.5f), new(0.95f, 1.5f), new(1.9f, 1.45f), new(2.85f, 1.35f)],
        Cabin = new(BeltRearZ: -0.45f, RoofRearZ: -0.4f, RoofFrontZ: 0.45f, BeltFrontZ: 0.95f, RoofHeight: 2.45f, RoofWidth: 0.92f,
            SideGlassRearZ: -0.3f, SideGlassFrontZ: 0.85f),
        NoseRadius = 0.15f, TailRadius = 0.1f,
        Spoiler = SpoilerKind.CabDeflector, Bumper = BumperKind.BullBar, LightBar = true, LoadBed = true, Exhausts = true,
    };
}
