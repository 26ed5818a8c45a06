using System.Globalization;

namespace Velkor.MatchRunner;

/// <summary>Which match to play: the mode, how many clients, and how long it may take.</summary>
public sealed record RunnerOptions
{
    public const string Usage = "usage: Velkor.MatchRunner --mode Mayhem|ColorDash|FaceToFace [--clients N] [--timeout SECONDS] [--keep-logs FOLDER]";

    public const int MaxClients = 20;

    public required string Mode { get; init; }

    public int Clients { get; init; } = 8;

    /// <summary>How long the whole match may take, from the service's start to the last client's exit.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(240);

    /// <summary>Where to keep every process's output; null keeps nothing.</summary>
    public string? LogFolder { get; init; }

    public static RunnerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? mode = null;
        var clients = 8;
        var timeout = 240.0;
        string? logs = null;
        for (var i = 0; i < args.Count; i += 2)
        {
            if (i + 1 >= args.Count)
            {
                error = $"{args[i]} needs a value";
                return null;
            }
            var value = args[i + 1];
            var ok = args[i] switch
            {
                "--mode" => ModeOptions.Modes.Contains(mode = value),
                "--clients" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out clients) && clients is >= 2 and <= MaxClients,
                "--timeout" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out timeout) && timeout > 0 && double.IsFinite(timeout),
                "--keep-logs" => (logs = value).Length > 0,
                _ => false,
            };
            if (!ok)
            {
                error = $"{args[i]}: '{value}' is not a valid value";
                return null;
            }
        }
        error = mode is null ? "--mode is required" : null;
        return mode is null ? null : new RunnerOptions { Mode = mode, Clients = clients, Timeout = TimeSpan.FromSeconds(timeout), LogFolder = logs };
    }
}
