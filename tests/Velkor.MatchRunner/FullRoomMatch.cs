/*
 * Plays one match with separate processes and turns their output into an exit code. RunAsync
 * writes a config into a temporary folder, starts the service and waits for its ready line, which
 * supplies the port and config address that the clients need. When the waits for the clients are
 * over, ClientSummary reads their output and Agreement judges the summaries. The cleanup walks the
 * programs list, whether the match succeeded or threw.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velkor.MatchRunner;

/// <summary>
/// One match of a mode in one full room: the service and N headless test clients on this
/// machine, autopilots on shortened phases, then one summary of what each client saw and
/// whether they all agree. Fails (exit 1) on any disagreement, logged error, timeout or failed client.
/// </summary>
public static partial class FullRoomMatch
{
    public const int ExitAgreed = 0;
    public const int ExitFailed = 1;

    private static readonly TimeSpan StartupTimeout = TimeSpan.FromSeconds(60);

    public static async Task<int> RunAsync(RunnerOptions options, TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("velkor-match-");
        var programs = new List<ChildProgram>();
        try
        {
            var config = Path.Combine(folder.FullName, "remote-config.json");
            // Minimum and maximum are both the client count: with 8 clients a room takes 8 players
            // and needs 8 to start.
            File.WriteAllText(config, JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["mm_min_players_to_start"] = options.Clients,
                ["mm_max_players_in_room"] = options.Clients,
                ["mm_max_rooms"] = 10,
                ["force_update_required"] = false,
                ["update_url"] = "",
                ["min_supported_version"] = "",
                ["under_maintenance"] = false,
            }));
            // Port 0 lets the system pick free ports; the chosen ones come back in the ready line.
            var service = new ChildProgram("service", ChildProgram.Built("Velkor.Server"), ["--udp-port", "0", "--http-port", "0", "--config", config]);
            // Added before the wait, so that the cleanup also stops a service that never reports
            // ready.
            programs.Add(service);
            var ready = await service.WaitForLineAsync(ReadyLine().IsMatch, StartupTimeout)
                ?? throw new InvalidOperationException("The service did not report ready.");
            var endpoint = ReadyLine().Match(ready);
            var seconds = ((int)options.Timeout.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            // ToList starts the processes here, once. A lazy sequence would start new ones each
            // time it is enumerated.
            var clients = Enumerable.Range(0, options.Clients).Select(i =>
            {
                // Also the program's name, so it labels the data folder, the summary row and the
                // log files: index 0 gives player01.
                var profile = $"player{i + 1:00}";
                var data = Directory.CreateDirectory(Path.Combine(folder.FullName, profile)).FullName;
                return new ChildProgram(profile, ChildProgram.Built("Velkor.TestClient"),
                [
                    "--server", $"127.0.0.1:{endpoint.Groups["udp"].Value}", "--config-url", endpoint.Groups["config"].Value,
                    "--profile", profile, "--data", data, "--play", "--vote", options.Mode, "--timeout", seconds,
                    .. ModeOptions.For(options.Mode, i),
                ]);
            }).ToList();
            programs.AddRange(clients);

            var started = DateTime.UtcNow;
            // The extra 30 seconds leave a client that reaches its own timeout the time to report
            // it and exit: 240 seconds make a wait of 270.
            var finished = await Task.WhenAll(clients.Select(c => c.WaitForExitAsync(options.Timeout + TimeSpan.FromSeconds(30))));
            // Read only after the waits, which drain the output of a client that exited. One still
            // running has a null exit code, which Judge reports as no exit.
            var summaries = clients.Select(c => ClientSummary.Of(c.Name, c.ExitCode, c.Output)).ToList();
            var verdict = Agreement.Judge(summaries, options.Mode);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{options.Mode} with {options.Clients} clients: played in {(DateTime.UtcNow - started).TotalSeconds:F0} s on {Environment.ProcessorCount} cores"));
            output.WriteLine(ClientSummary.Header);
            foreach (var summary in summaries) output.WriteLine(summary.Row());
            foreach (var error in summaries.SelectMany(s => s.Errors.Select(e => $"{s.Profile}: {e}"))) output.WriteLine(error);
            foreach (var warning in summaries.SelectMany(s => s.Warnings.Select(w => $"{s.Profile}: warning: {w}"))) output.WriteLine(warning);
            var medians = summaries.Where(s => s.FrameMedianMs is not null).Select(s => s.FrameMedianMs!.Value).ToList();
            if (medians.Count > 0)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame work: worst client median {medians.Max():F2} ms, worst p99 {summaries.Max(s => s.FrameP99Ms ?? 0):F2} ms; on the main thread's processor clock worst median {summaries.Max(s => s.FrameCpuMedianMs ?? 0):F2} ms, worst p99 {summaries.Max(s => s.FrameCpuP99Ms ?? 0):F2} ms"));
            // The waits are checked apart from the problems, because a client can still exit
            // between the end of its wait and the reading of its exit code.
            output.WriteLine(verdict.Problems.Count == 0 && finished.All(f => f) ? "AGREED: every client saw the same match, and none logged an error" : "DISAGREED:");
            foreach (var problem in verdict.Problems) output.WriteLine("  " + problem);
            return verdict.Problems.Count == 0 && finished.All(f => f) ? ExitAgreed : ExitFailed;
        }
        finally
        {
            // Disposing comes first because it kills what still runs, and a live process could
            // hold files in the folder open. Save works afterwards, since the output is kept in
            // memory.
            foreach (var program in programs) program.Dispose();
            if (options.LogFolder is { } logs)
            {
                Directory.CreateDirectory(logs);
                foreach (var program in programs) program.Save(logs);
            }
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder does not change the verdict.
            }
        }
    }

    [GeneratedRegex(@"^Velkor service listening on udp (?<udp>\d+), config (?<config>http://127\.0\.0\.1:\d+/config)$")]
    private static partial Regex ReadyLine();
}
