/*
 * Turns the argument list into one ClientOptions record, or into null with an error text. Parse
 * works in two passes: the loop checks the form of each value and stores it in a local, then the
 * checks after the loop reject combinations that only show once the whole line is read. The first
 * problem found ends the parse, so one error is reported at a time. An option given twice passes,
 * and its later value wins. The class keeps no state between calls.
 */
using System.Globalization;
using Velkor.Engine.Storage;

namespace Velkor.TestClient;

/// <summary>Reads the command line; anything it does not understand is an error.</summary>
public static class ClientOptionsParser
{
    /// <summary>
    /// This text is not derived from the parser, so a new option has to be added here by hand as
    /// well as to the code that reads it.
    /// </summary>
    public const string Usage =
        "usage: Velkor.TestClient --server HOST:PORT [--config-url URL | --http-port N] [--profile NAME] [--data DIR] " +
        "[--play] [--vote Mayhem|FaceToFace|ColorDash | --no-vote] [--timeout SECONDS] [--stay SECONDS] " +
        "[--credits N] [--vehicle NAME | --buy NAME | --select NAME] [--color INDEX] " +
        "[--dump-vehicles-every SECONDS] [--autopilot point:X,Z|nearest|mayhem | --colordash-autopilot [--stay-put-at-round N] | --race-autopilot] " +
        "[--results exit|spectate] [--observer-steps next|previous,...] [--round-timings free=S,spawn=S,shrink=S,race=S,heal=S] " +
        "[--damage-self HP] [--until-round-over] [--check-cameras] [--nickname NAME] [--preset Balanced|Performant] [--region eu|us|asia] " +
        "[--reconnect] [--matches N]";

    /// <summary>
    /// Inclusive, like the limits below: TryCount accepts a count equal to its maximum, so
    /// --matches takes 1 to 5.
    /// </summary>
    private const int MaxMatches = 5;

    /// <summary>
    /// Zero is a valid index, so --color takes 0 to 63.
    /// </summary>
    private const int MaxColorIndex = 63;
    private const int MaxRound = 1000;

    /// <summary>
    /// The modes --vote may name; any other member of GameMode is refused even though it parses as
    /// an enum value.
    /// </summary>
    private static readonly GameMode[] VotableModes = [GameMode.Mayhem, GameMode.FaceToFace, GameMode.ColorDash];

    /// <summary>
    /// Options that consume the argument after them. A name listed here also needs its own arm in
    /// the value switch in Parse, because an unmatched name falls through to the autopilot arm and
    /// would be read as a driving goal.
    /// </summary>
    private static readonly string[] ValuedOptions =
    [
        "--server", "--config-url", "--http-port", "--profile", "--data", "--vote", "--timeout", "--stay",
        "--vehicle", "--color", "--dump-vehicles-every", "--autopilot", "--credits", "--buy", "--select", "--results", "--round-timings",
        "--observer-steps", "--stay-put-at-round", "--damage-self", "--nickname", "--preset", "--region", "--matches",
    ];

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // Null means the option was not given, which the checks after the loop rely on to tell an
        // absent option from one set to its default.
        string? server = null, configUrl = null, profile = null, data = null, vehicle = null, buy = null, select = null;
        string? nickname = null, preset = null, region = null;
        int? httpPort = null, credits = null, color = null, stayPutAt = null;
        bool play = false, noVote = false, untilRoundOver = false, checkCameras = false, colorDash = false, reconnect = false, race = false;
        var matches = 1;
        GameMode? vote = null;
        // The record's initializer below sets these on every successful parse, so they take the
        // place of the property defaults in ClientOptions; a changed default must be changed in
        // both places. The same goes for matches and the profile name.
        double timeout = 60, stay = 1;
        double? dumpEvery = null;
        AutopilotGoal? autopilot = null;
        ResultsChoice? results = null;
        RoundTimings? timings = null;
        float? damageSelf = null;
        List<ObserverStep> observerSteps = [];

        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Flags continue straight to the next argument; a valued option breaks out of the
            // switch and goes on to read its value.
            switch (name)
            {
                case "--play":
                    play = true;
                    continue;
                case "--no-vote":
                    noVote = true;
                    continue;
                case "--reconnect":
                    reconnect = true;
                    continue;
                case "--until-round-over":
                    untilRoundOver = true;
                    continue;
                case "--check-cameras":
                    checkCameras = true;
                    continue;
                case "--colordash-autopilot":
                    colorDash = true;
                    continue;
                case "--race-autopilot":
                    race = true;
                    continue;
                default:
                    if (!ValuedOptions.Contains(name)) return Fail($"unknown option '{name}'", out error);
                    break;
            }
            if (i + 1 >= args.Count) return Fail($"{name} needs a value", out error);
            // Moves the loop past the value, so it is not read as an option name. The next
            // argument is taken whatever it looks like: after --profile, even --play is tried as
            // the profile name.
            var value = args[++i];
            // In each arm the checks stand before Assign, and && stops at the first that fails, so
            // a local only changes when its value is valid.
            var valid = name switch
            {
                "--server" => IsEndpoint(value) && Assign(ref server, value),
                "--config-url" => Assign(ref configUrl, value),
                "--http-port" => TryPort(value, out var port) && Assign(ref httpPort, port),
                "--profile" => ProfilePaths.IsValidProfileName(value) && Assign(ref profile, value),
                "--data" => value.Length > 0 && Assign(ref data, value),
                "--vote" => TryVotableMode(value, out var mode) && Assign(ref vote, mode),
                "--timeout" => TrySeconds(value, out var seconds) && seconds > 0 && Assign(ref timeout, seconds),
                "--stay" => TrySeconds(value, out var seconds) && Assign(ref stay, seconds),
                "--vehicle" => IsVehicleName(value) && Assign(ref vehicle, value),
                "--color" => TryCount(value, MaxColorIndex, out var index) && Assign(ref color, index),
                "--dump-vehicles-every" => TrySeconds(value, out var seconds) && seconds > 0 && Assign(ref dumpEvery, seconds),
                "--credits" => TryCount(value, CurrencyService.MaxCurrencyBalance, out var amount) && Assign(ref credits, amount),
                "--buy" => IsVehicleName(value) && Assign(ref buy, value),
                "--select" => IsVehicleName(value) && Assign(ref select, value),
                "--results" => TryResultsChoice(value, out var pressing) && Assign(ref results, pressing),
                "--round-timings" => RoundTimingsOption.TryParse(value, out var parsed) && Assign(ref timings, parsed),
                "--damage-self" => TryHitPoints(value, out var hitPoints) && Assign(ref damageSelf, hitPoints),
                "--observer-steps" => TryObserverSteps(value, out var steps) && Assign(ref observerSteps, steps),
                "--stay-put-at-round" => TryCount(value, MaxRound, out var round) && round > 0 && Assign(ref stayPutAt, round),
                // Any text: the game's own rules decide whether the nickname passes.
                "--nickname" => value.Length is > 0 and <= 64 && Assign(ref nickname, value),
                "--preset" => value is URPAssetSwitcher.BalancedName or URPAssetSwitcher.PerformantName && Assign(ref preset, value),
                "--region" => RegionCodes.All.Contains(value) && Assign(ref region, value),
                "--matches" => TryCount(value, MaxMatches, out var count) && count > 0 && Assign(ref matches, count),
                _ => AutopilotGoal.TryParse(value, out var goal) && Assign(ref autopilot, goal),
            };
            if (!valid) return Fail($"{name}: '{value}' is not a valid value", out error);
        }

        // Has to come before the host is cut out of the server text further down.
        if (server is null) return Fail("--server is required", out error);
        // The only use of noVote: casting no vote is already the default, so the flag just states
        // it and conflicts with --vote.
        if (noVote && vote is not null) return Fail("--vote and --no-vote exclude each other", out error);
        if (configUrl is not null && httpPort is not null) return Fail("--config-url and --http-port exclude each other", out error);
        if (colorDash && autopilot is not null) return Fail("--autopilot and --colordash-autopilot exclude each other", out error);
        if (race && (colorDash || autopilot is not null)) return Fail("--race-autopilot excludes --autopilot and --colordash-autopilot", out error);
        if (stayPutAt is not null && !colorDash) return Fail("--stay-put-at-round needs --colordash-autopilot", out error);
        // Counts how many of the three were given; none or one is fine.
        if (new[] { vehicle, buy, select }.Count(v => v is not null) > 1) return Fail("--vehicle, --buy and --select exclude each other", out error);
        if (color is not null && vehicle is null && buy is null && select is null)
            return Fail("--color needs --vehicle, --buy or --select: colours are stored per vehicle", out error);
        // IsEndpoint has already ensured a colon with text before it, so the slice cannot fail or
        // be empty.
        var host = server[..server.LastIndexOf(':')];
        var address = configUrl ?? (httpPort is { } http ? $"http://{host}:{http}/config" : RemoteConfigSetup.DefaultAddress.ToString());
        // --config-url is stored unchecked in the loop, so this is where it is validated, together
        // with the address built from host and port.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var configAddress) || configAddress.Scheme is not ("http" or "https"))
            return Fail($"'{address}' is not an http address", out error);
        // Only --vehicle is resolved here, colour included. With --buy or --select the colour is
        // passed on by itself in Color, which stays null when --vehicle is given.
        VehicleChoice? choice = null;
        if (vehicle is not null && (choice = VehicleChoice.Find(vehicle, color, out var vehicleError)) is null)
            return Fail($"--vehicle: {vehicleError}", out error);

        return new ClientOptions
        {
            Server = server,
            ConfigAddress = configAddress,
            Profile = profile ?? "testclient",
            DataFolder = data,
            Play = play,
            Vote = vote,
            Credits = credits,
            Buy = buy,
            Select = select,
            Color = vehicle is null ? color : null,
            Timeout = TimeSpan.FromSeconds(timeout),
            Stay = TimeSpan.FromSeconds(stay),
            Vehicle = choice,
            DumpVehiclesEvery = dumpEvery is { } every ? TimeSpan.FromSeconds(every) : null,
            Autopilot = autopilot,
            Results = results,
            RoundTimings = timings,
            DamageSelf = damageSelf,
            UntilRoundOver = untilRoundOver,
            CheckCameras = checkCameras,
            ObserverSteps = observerSteps,
            ColorDashAutopilot = colorDash,
            RaceAutopilot = race,
            StayPutAtRound = stayPutAt,
            Nickname = nickname,
            Preset = preset,
            Region = region,
            Reconnect = reconnect,
            Matches = matches,
        };
    }

    /// <summary>
    /// Sets the error and returns null in one expression, so a check can end the parse with a
    /// single return.
    /// </summary>
    private static ClientOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// The result is true every time, so that an assignment can close a chain of &amp;&amp;
    /// conditions.
    /// </summary>
    private static bool Assign<T>(ref T target, T value)
    {
        target = value;
        return true;
    }

    /// <summary>
    /// Splits at the last colon and needs at least one character before it and a port from 1 to
    /// 65535 after it.
    /// </summary>
    private static bool IsEndpoint(string text)
    {
        var colon = text.LastIndexOf(':');
        return colon > 0 && TryPort(text[(colon + 1)..], out var port) && port > 0;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so signs and spaces fail, and a number too large for
    /// int fails as well instead of wrapping.
    /// </summary>
    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;

    /// <summary>
    /// Digits only, so the count is never negative; callers that need at least one check for zero
    /// themselves.
    /// </summary>
    private static bool TryCount(string text, int max, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count <= max;

    /// <summary>
    /// Checks only the form of the name; for --vehicle, VehicleChoice.Find then decides whether it
    /// can be used.
    /// </summary>
    private static bool IsVehicleName(string text) => text.Length is > 0 and <= 64 && !text.Any(char.IsControl);

    /// <summary>
    /// Fractions such as 0.5 pass, and so does zero, which --stay allows while --timeout and
    /// --dump-vehicles-every ask for more. NaN fails the comparison with zero, and infinity fails
    /// IsFinite.
    /// </summary>
    private static bool TrySeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && double.IsFinite(seconds);

    // Less than a whole vehicle's worth: the vehicle is damaged, not wrecked.
    private static bool TryHitPoints(string text, out float hitPoints) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out hitPoints) && hitPoints is > 0 and < 100;

    /// <summary>
    /// The out value must be set even for unknown text, which gets Exit; the false result keeps it
    /// from being assigned.
    /// </summary>
    private static bool TryResultsChoice(string text, out ResultsChoice choice)
    {
        choice = text == "spectate" ? ResultsChoice.Spectate : ResultsChoice.Exit;
        return text is "exit" or "spectate";
    }

    /// <summary>
    /// Order and repeats are kept: "next,next,previous" gives three steps. An empty word fails the
    /// whole list, so empty text or a trailing comma is refused.
    /// </summary>
    private static bool TryObserverSteps(string text, out List<ObserverStep> steps)
    {
        steps = [];
        foreach (var word in text.Split(','))
        {
            if (word == "next") steps.Add(ObserverStep.Next);
            else if (word == "previous") steps.Add(ObserverStep.Previous);
            else return false;
        }
        return true;
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, even ones no member has, so the list check is needed
    /// after it.
    /// </summary>
    private static bool TryVotableMode(string text, out GameMode mode) =>
        Enum.TryParse(text, ignoreCase: false, out mode) && VotableModes.Contains(mode);
}
