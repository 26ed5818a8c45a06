namespace Velkor;

/// <summary>
/// The silhouette of one car model, as a designer would draw it. Lengths are metres; z runs
/// forwards from the middle of the wheelbase; heights are above the ground with the car at rest.
/// </summary>
internal sealed record CarShape
{
    /// <summary>Front axle to nose.</summary>
    public required float FrontOverhang { get; init; }

    /// <summary>Rear axle to tail.</summary>
    public required float RearOverhang { get; init; }

    public required float HalfWidth { get; init; }

    /// <summary>Lower edge of the body between the wheels.</summary>
    public required float SillHeight { get; init; }

    public required float NoseHeight { get; init; }

    public required float TailHeight { get; init; }

    /// <summary>Height of the body's top (bonnet, waist, boot) between tail and nose, rear to front.</summary>
    public required DeckPoint[] Deck { get; init; }

    public required CabinShape Cabin { get; init; }

    /// <summary>Corner rounding of the nose and the tail seen from above.</summary>
    public float NoseRadius { get; init; } = 0.3f;

    public float TailRadius { get; init; } = 0.25f;

    public SpoilerKind Spoiler { get; init; }

    public StripeKind Stripes { get; init; }

    public BumperKind Bumper { get; init; }

    public bool LightBar { get; init; }

    public bool RoofRails { get; init; }

    public bool SpareWheel { get; init; }

    /// <summary>An open load bed with rails from the cab's back to the tail.</summary>
    public bool LoadBed { get; init; }

    public bool Exhausts { get; init; }
}

internal readonly record struct DeckPoint(float Z, float Height);

/// <summary>
/// The glasshouse, drawn in side view from the foot of the rear window over the roof to the foot
/// of the windscreen. Side glass runs between two lengthwise places, split by a pillar when one is given.
/// </summary>
internal readonly record struct CabinShape(
    float BeltRearZ,
    float RoofRearZ,
    float RoofFrontZ,
    float BeltFrontZ,
    float RoofHeight,
    float RoofWidth,
    float SideGlassRearZ,
    float SideGlassFrontZ,
    float? PillarZ = null);

internal enum SpoilerKind
{
    /// <summary>A small lip on the edge of the boot.</summary>
    Lip,

    /// <summary>A wing on two uprights over the boot.</summary>
    Wing,

    /// <summary>A tall, wide wing with end plates.</summary>
    BigWing,

    /// <summary>A visor at the back edge of the roof.</summary>
    Roof,

    /// <summary>An air deflector rising over the cab roof.</summary>
    CabDeflector,
}

internal enum StripeKind
{
    None,
    Twin,
    Side,
}

internal enum BumperKind
{
    Plastic,
    BullBar,
}
