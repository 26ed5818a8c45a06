using System.Globalization;

namespace Velkor.RemoteConfig;

/// <summary>
/// One configuration value. It is held as text, the way a configuration service hands values
/// out, and converted on read, so a number written as a string still reads as a number.
/// A value that does not convert reads as the type's zero.
/// </summary>
public readonly record struct ConfigValue(ConfigValueKind Kind, string Text, ConfigValueSource Source)
{
    private readonly string? _text = Text;

    /// <summary>The value of a key nobody set: empty text, reading as false, 0 and "".</summary>
    public static ConfigValue Static => default;

    /// <summary>The value as text; never null, also for a default-constructed value.</summary>
    public string Text
    {
        get => _text ?? "";
        init => _text = value;
    }

    public static ConfigValue Of(bool value) =>
        new(ConfigValueKind.Bool, value ? "true" : "false", ConfigValueSource.Remote);

    public static ConfigValue Of(long value) =>
        new(ConfigValueKind.Number, value.ToString(CultureInfo.InvariantCulture), ConfigValueSource.Remote);

    public static ConfigValue Of(double value)
    {
        if (!double.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A configuration number must be finite.");
        return new(ConfigValueKind.Number, value.ToString("R", CultureInfo.InvariantCulture), ConfigValueSource.Remote);
    }

    public static ConfigValue Of(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(ConfigValueKind.String, value, ConfigValueSource.Remote);
    }

    /// <summary>Converts a plain .NET value (bool, integer, floating-point or string).</summary>
    public static ConfigValue FromObject(object value) => value switch
    {
        bool b => Of(b),
        string s => Of(s),
        sbyte or byte or short or ushort or int or uint or long => Of(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        ulong u when u <= long.MaxValue => Of((long)u),
        float f => Of((double)f),
        double d => Of(d),
        decimal m => Of((double)m),
        null => throw new ArgumentNullException(nameof(value), "A configuration value cannot be null."),
        _ => throw new ArgumentException(
            $"A configuration value must be a bool, a number or a string, not {value.GetType().Name}.", nameof(value)),
    };

    /// <summary>"true" or "1" read as true; anything else (including "false" and "0") as false.</summary>
    public bool AsBool()
    {
        var text = Text.Trim();
        return text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>An integer, or an integral number in range; otherwise 0.</summary>
    public long AsLong()
    {
        if (long.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
            return whole;
        // Numbers such as 2.0 or 1e3 are whole even though they are not written as integers.
        // The upper bound is exclusive because (double)long.MaxValue rounds up to 2^63.
        if (double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            && number == Math.Floor(number) && number >= long.MinValue && number < long.MaxValue)
            return (long)number;
        return 0;
    }

    /// <summary>A finite invariant-culture number; otherwise 0.</summary>
    public double AsDouble() =>
        double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)
            ? number
            : 0;

    public string AsString() => Text;

    internal ConfigValue WithSource(ConfigValueSource source) => this with { Source = source };
}
