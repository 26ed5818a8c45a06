/*
 * Checks how vehicle data is brought into range and how the catalogue is read. The first tests
 * call Validate on hand-made prefab sets, the next loads the built-in catalogue, and the rest pass
 * JSON to VehicleCatalogue.Parse. Those JSON cases start from one entry, Valid, which Catalogue
 * wraps in a document and Malformed spoils in one place at a time. Numbers out of range may be
 * clamped, while a wrong type, name or index is refused.
 */
using Velkor;

namespace Velkor.Game.Tests.Vehicles;

public sealed class CatalogueTests
{
    /// <summary>
    /// Points below the class minimum rise to it and points above the maximum fall to it: 90 in
    /// class C becomes 100, and 1200 in class A becomes 999. A class outside the enum has no range
    /// of its own, so the 7 and 70 given to the constructor stay and 50 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(VehicleClass.C, 90, 100, 100, 164)]
    [InlineData(VehicleClass.A, 1200, 999, 235, 999)]
    [InlineData(VehicleClass.B, 50, 165, 165, 234)]
    [InlineData(VehicleClass.D, 50, 50, 0, 99)]
    [InlineData((VehicleClass)9, 50, 50, 7, 70)]
    public void Validation_sets_the_class_range_and_clamps_the_points(VehicleClass cls, int pp, int expected, int min, int max)
    {
        var set = new VehiclePrefabSet(minPP: 7, maxPP: 70) { vehicleClass = cls, ppValue = pp };
        set.Validate();
        Assert.Equal((expected, min, max), (set.ppValue, set.MinPP, set.MaxPP));
    }

    [Fact]
    public void Validation_clamps_ratings_into_zero_to_ten()
    {
        var set = new VehiclePrefabSet { vehicleClass = VehicleClass.A, ppValue = 300, acceleration = 12, speed = -3, handling = 10, strength = 0 };
        set.Validate();
        Assert.Equal((10, 0, 10, 0, 300), (set.acceleration, set.speed, set.handling, set.strength, set.ppValue));
    }

    [Fact]
    public void Colour_set_counts_a_missing_or_empty_list_as_zero()
    {
        Assert.Equal(0, new VehicleColorVariantSet().Count);
        Assert.Equal(0, new VehicleColorVariantSet { variants = [] }.Count);
    }

    [Fact]
    public void Built_in_catalogue_covers_every_class_and_rarity_with_five_colours_each()
    {
        var catalogue = VehicleCatalogue.LoadBuiltIn();

        Assert.True(catalogue.Count >= 8);
        // Enum.GetValues returns the values in ascending order, so the distinct classes must be
        // sorted before the two sequences can match.
        Assert.Equal(Enum.GetValues<VehicleClass>(), catalogue.Select(e => e.Set.vehicleClass).Distinct().Order());
        Assert.Equal(Enum.GetValues<VehicleRarity>(), catalogue.Select(e => e.Set.rarity).Distinct().Order());
        Assert.Contains(catalogue, e => e.Set.IsAvailableByDefault);
        Assert.All(catalogue, e => Assert.True(e.Set.colorSet.Count >= 5));
        Assert.All(catalogue, e => Assert.InRange(e.Set.ppValue, e.Set.MinPP, e.Set.MaxPP));
    }

    /// <summary>
    /// The entry parses, yet its pp of 90 lies below the class C minimum of 100 and its
    /// acceleration of 12 above 10, which gives the clamping test something to correct. The
    /// replacements in Malformed match this text exactly, so a change of spacing here would leave
    /// their JSON unspoiled.
    /// </summary>
    private const string Valid = """
        { "vehicleName": "Sprite", "multiplayerPrefabName": "Vehicle_Sprite", "menuPrefab": "Menu_Sprite",
          "type": "Sport", "availableByDefault": true, "price": 0, "class": "C", "rarity": "Common",
          "defaultColorIndex": 0, "pp": 90, "acceleration": 12, "speed": 5, "handling": 7, "strength": 3,
          "colors": [ { "menu": "#E8412C", "game": "#D93A27", "wheels": "#1E1E1E" } ] }
        """;

    private static string Catalogue(params string[] entries) => $$"""{ "vehicles": [ {{string.Join(",", entries)}} ] }""";

    [Fact]
    public void Parsing_clamps_like_validation()
    {
        var entry = Assert.Single(VehicleCatalogue.Parse(Catalogue(Valid)));
        Assert.Equal((100, 10), (entry.Set.ppValue, entry.Set.acceleration));
        Assert.Equal(VehicleType.Sport, entry.Type);
    }

    /// <summary>
    /// Entries are numbered from zero, so a repeated name is reported at entry 1. The class "2" is
    /// a case of its own because Enum.Parse accepts numeric strings. With the vehicle name removed,
    /// the message can give only the index.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not json", "not valid JSON" },
        { """{ "cars": [] }""", "\"vehicles\" array" },
        { Catalogue(Valid, Valid), "entry 1 ('Sprite'): the vehicle name is used twice" },
        { Catalogue(Valid.Replace("\"class\": \"C\"", "\"class\": \"S\"")), "entry 0 ('Sprite'): \"class\" must be one of D, C, B, A, not \"S\"" },
        { Catalogue(Valid.Replace("\"class\": \"C\"", "\"class\": \"2\"")), "\"class\" must be one of" },
        { Catalogue(Valid.Replace("\"price\": 0", "\"price\": \"free\"")), "entry 0 ('Sprite'): \"price\" must be a whole number" },
        { Catalogue(Valid.Replace("\"price\": 0", "\"price\": -10")), "\"price\" must be at least 0" },
        { Catalogue(Valid.Replace("#E8412C", "red")), "colour 0: \"menu\" must be a colour like \"#RRGGBB\", not \"red\"" },
        { Catalogue(Valid.Replace("\"defaultColorIndex\": 0", "\"defaultColorIndex\": 3")), "defaultColorIndex 3 is outside its 1 colours" },
        { Catalogue(Valid.Replace("\"availableByDefault\": true", "\"availableByDefault\": false")), "no vehicle available by default" },
        { Catalogue(Valid.Replace("\"vehicleName\": \"Sprite\",", "")), "entry 0: \"vehicleName\" must be a string" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_catalogues_are_refused_naming_the_entry(string json, string expected)
    {
        var error = Assert.Throws<CatalogueException>(() => VehicleCatalogue.Parse(json));
        Assert.Contains(expected, error.Message);
    }
}
