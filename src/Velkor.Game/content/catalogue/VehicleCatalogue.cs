/*
 * Turns the JSON text of the vehicle catalogue into a list of entries in file order, or throws at
 * the first problem found. LoadBuiltIn reads the embedded resource and hands its text to Parse,
 * which checks the overall shape, has ReadEntry build each vehicle, and then applies the rules
 * that span entries. The small field readers at the end each fetch one property and take a label
 * that tells their error messages where in the catalogue they are. The only shared state is the
 * lazily loaded list behind Shipped.
 */
using System.Reflection;
using System.Text.Json;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Reads the vehicle catalogue data file. Every entry is checked: known class, rarity and type,
/// unique vehicle names, at least one colour with valid HTML colours, a default colour index in
/// range; points and ratings are clamped by <see cref="VehiclePrefabSet.Validate"/>. Anything
/// malformed raises a <see cref="CatalogueException"/> naming the entry.
/// </summary>
public static class VehicleCatalogue
{
    public const int MaxEntries = 256;
    private const string ResourceName = "Velkor.content.data.vehicles.json";

    /// <summary>
    /// Lazy runs the load once even when several threads ask together. It also keeps a failure: if
    /// the load throws, each later access throws the same exception again.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<CatalogueEntry>> BuiltIn = new(LoadBuiltIn);

    /// <summary>The catalogue shipped with the game, read once; its entries are shared and never written.</summary>
    public static IReadOnlyList<CatalogueEntry> Shipped => BuiltIn.Value;

    /// <summary>The vehicle a player drives when nothing usable is stored: the first one owned by default.</summary>
    public static VehiclePrefabSet DefaultVehicle => Shipped.First(e => e.Set.IsAvailableByDefault).Set;

    /// <summary>The catalogue shipped with the game, read afresh.</summary>
    public static IReadOnlyList<CatalogueEntry> LoadBuiltIn()
    {
        // GetManifestResourceStream returns null for an unknown name instead of throwing, and it
        // matches names by exact case.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
                           ?? throw new CatalogueException($"the built-in catalogue resource '{ResourceName}' is missing");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static IReadOnlyList<CatalogueEntry> Parse(string json)
    {
        JsonDocument document;
        try
        {
            // The format nests five levels deep: root object, vehicles array, entry, colors array,
            // colour. Text nested beyond eight raises a JsonException, so it is reported like any
            // other syntax error.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new CatalogueException($"vehicle catalogue is not valid JSON: {e.Message}");
        }
        // The elements read below are views into the document and die with it, so entries must
        // hold only values copied out of it.
        using (document)
        {
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object.
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("vehicles", out var vehicles)
                || vehicles.ValueKind != JsonValueKind.Array)
                throw new CatalogueException("vehicle catalogue must be an object with a \"vehicles\" array");
            if (vehicles.GetArrayLength() is 0 or > MaxEntries)
                throw new CatalogueException($"vehicle catalogue must hold 1 to {MaxEntries} vehicles");

            var entries = new List<CatalogueEntry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var element in vehicles.EnumerateArray())
            {
                var entry = ReadEntry(element, index);
                // Names are compared ordinally, so two that differ only in case count as different
                // vehicles.
                if (!names.Add(entry.Set.vehicleName))
                    throw new CatalogueException($"vehicle catalogue entry {index} ('{entry.Set.vehicleName}'): the vehicle name is used twice");
                entries.Add(entry);
                index++;
            }
            // DefaultVehicle relies on this: its First call would throw on a list without such a
            // vehicle.
            if (!entries.Exists(e => e.Set.IsAvailableByDefault))
                throw new CatalogueException("vehicle catalogue has no vehicle available by default");
            return entries;
        }
    }

    private static CatalogueEntry ReadEntry(JsonElement element, int index)
    {
        var label = $"vehicle catalogue entry {index}";
        if (element.ValueKind != JsonValueKind.Object) throw new CatalogueException($"{label}: must be an object");
        var name = Text(element, "vehicleName", label);
        // From here on errors carry the name as well as the zero-based index, as in "vehicle
        // catalogue entry 0 ('Name')".
        label = $"{label} ('{name}')";

        // Fields are read in the order written, so an entry with several bad fields is reported
        // for the first of them.
        var set = new VehiclePrefabSet(availableByDefault: Flag(element, "availableByDefault", label))
        {
            vehicleName = name,
            multiplayerPrefabName = Text(element, "multiplayerPrefabName", label),
            menuPrefab = Text(element, "menuPrefab", label),
            vehiclePrice = Number(element, "price", label, min: 0),
            vehicleClass = Member<VehicleClass>(element, "class", label),
            rarity = Member<VehicleRarity>(element, "rarity", label),
            defaultColorIndex = Number(element, "defaultColorIndex", label, min: 0),
            ppValue = Number(element, "pp", label),
            acceleration = Number(element, "acceleration", label),
            speed = Number(element, "speed", label),
            handling = Number(element, "handling", label),
            strength = Number(element, "strength", label),
        };
        set.Validate();
        set.colorSet = Colors(element, name, label);
        // This has to wait for the colours. With three of them, 0 to 2 pass and 3 throws; Number
        // has already refused negatives.
        if (set.defaultColorIndex >= set.colorSet.Count)
            throw new CatalogueException($"{label}: defaultColorIndex {set.defaultColorIndex} is outside its {set.colorSet.Count} colours");
        return new CatalogueEntry(set, Member<VehicleType>(element, "type", label));
    }

    private static VehicleColorVariantSet Colors(JsonElement element, string vehicle, string label)
    {
        if (!element.TryGetProperty("colors", out var colors) || colors.ValueKind != JsonValueKind.Array || colors.GetArrayLength() is 0 or > 64)
            throw new CatalogueException($"{label}: \"colors\" must be an array of 1 to 64 colours");
        var variants = new List<VehicleColorVariantSet.Variant>();
        foreach (var color in colors.EnumerateArray())
        {
            // The count of colours added so far is the zero-based index of this one. It grows only
            // after all three materials are made, so they share the same number.
            var at = $"{label} colour {variants.Count}";
            if (color.ValueKind != JsonValueKind.Object) throw new CatalogueException($"{at}: must be an object");
            variants.Add(new VehicleColorVariantSet.Variant(
                new Material($"{vehicle}_Menu_{variants.Count}", Html(color, "menu", at)),
                new Material($"{vehicle}_Game_{variants.Count}", Html(color, "game", at)),
                new Material($"{vehicle}_Wheels_{variants.Count}", Html(color, "wheels", at))));
        }
        return new VehicleColorVariantSet { variants = [.. variants] };
    }

    private static Color Html(JsonElement element, string field, string label)
    {
        var text = Text(element, field, label);
        return Color.TryParseHtml(text, out var color)
            ? color
            : throw new CatalogueException($"{label}: \"{field}\" must be a colour like \"#RRGGBB\", not \"{text}\"");
    }

    private static string Text(JsonElement element, string field, string label)
    {
        if (!element.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String)
            throw new CatalogueException($"{label}: \"{field}\" must be a string");
        // A missing field and a JSON null were both refused above, so the result cannot be null.
        var text = value.GetString()!;
        if (text.Length is 0 or > 64 || text.Any(char.IsControl))
            throw new CatalogueException($"{label}: \"{field}\" must be 1 to 64 printable characters");
        return text;
    }

    private static int Number(JsonElement element, string field, string label, int min = int.MinValue)
    {
        // TryGetInt32 fails on fractions such as 2.5 and on values beyond the int range such as
        // 3000000000, so neither is rounded or wrapped.
        if (!element.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            throw new CatalogueException($"{label}: \"{field}\" must be a whole number");
        if (number < min) throw new CatalogueException($"{label}: \"{field}\" must be at least {min}");
        return number;
    }

    private static bool Flag(JsonElement element, string field, string label)
    {
        if (!element.TryGetProperty(field, out var value) || value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new CatalogueException($"{label}: \"{field}\" must be true or false");
        return value.GetBoolean();
    }

    private static T Member<T>(JsonElement element, string field, string label) where T : struct, Enum
    {
        var text = Text(element, field, label);
        // Enum.TryParse also accepts digits: "1" would become VehicleType.SUV and pass IsDefined,
        // so the int.TryParse test turns numeric text away. Case must match too, so "sport" is
        // refused.
        return Enum.TryParse<T>(text, ignoreCase: false, out var member) && Enum.IsDefined(member) && !int.TryParse(text, out _)
            ? member
            : throw new CatalogueException($"{label}: \"{field}\" must be one of {string.Join(", ", Enum.GetNames<T>())}, not \"{text}\"");
    }
}
