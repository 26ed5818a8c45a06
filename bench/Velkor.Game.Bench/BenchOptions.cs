using System.Globalization;

namespace Velkor.Game.Bench;

/// <summary>The command line: which networks to run over and how long to warm up and measure.</summary>
internal sealed record BenchOptions
{
    public const string Usage =
        "usage: Velkor.Game.Bench [--network loopback|udp|both] [--warmup SECONDS] [--seconds SECONDS] [--alloc-types]";

    public IReadOnlyList<string> Networks { get; init; } = ["loopback", "udp"];

    /// <summary>
    /// Game seconds of the round driven before the window, after the round has started: past the
    /// start invulnerability of the cars (7 s), whose end rebuilds their colliders once.
    /// </summary>
    public double WarmUpSeconds { get; init; } = 10;

    /// <summary>Game seconds measured; the designers' free phase of a Mayhem round is 60 s, and the window stays inside it.</summary>
    public double MeasuredSeconds { get; init; } = 30;

    /// <summary>Game seconds any stage of getting there may take before the run fails.</summary>
    public double StageTimeoutSeconds { get; init; } = 60;

    /// <summary>Also name the types whose allocations the runtime sampled during the window.</summary>
    public bool AllocationTypes { get; init; }

    public static BenchOptions? Parse(string[] args, out string? error)
    {
        var options = new BenchOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--network" when value is "loopback" or "udp":
                    options = options with { Networks = [value] };
                    i++;
                    break;
                case "--network" when value is "both":
                    i++;
                    break;
                case "--warmup" when Seconds(value) is { } warmUp:
                    options = options with { WarmUpSeconds = warmUp };
                    i++;
                    break;
                case "--seconds" when Seconds(value) is { } seconds and > 0:
                    options = options with { MeasuredSeconds = seconds };
                    i++;
                    break;
                case "--alloc-types":
                    options = options with { AllocationTypes = true };
                    break;
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return null;
            }
        }
        return options;
    }

    private static double? Seconds(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0 && double.IsFinite(value) ? value : null;
}
