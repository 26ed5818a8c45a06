namespace Velkor.EndToEnd.Tests;

/// <summary>One headless game client following a scenario, read back as milestones.</summary>
internal sealed class TestClientProcess : IDisposable
{
    private readonly ChildProcess _process;

    private TestClientProcess(string profile, ChildProcess process)
    {
        Profile = profile;
        _process = process;
    }

    public string Profile { get; }

    /// <param name="vote">The mode to vote for, or null for no vote.</param>
    /// <param name="extra">Further options of the scenario (the garage's, for one).</param>
    public static TestClientProcess Start(ServiceProcess service, string profile, string dataFolder, string? vote, TimeSpan timeout, IReadOnlyList<string>? extra = null)
    {
        List<string> args =
        [
            "--server", service.Endpoint,
            "--config-url", service.ConfigUrl,
            "--profile", profile,
            "--data", dataFolder,
            "--play",
            "--timeout", ((int)Math.Ceiling(timeout.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ];
        args.AddRange(vote is null ? ["--no-vote"] : ["--vote", vote]);
        args.AddRange(extra ?? []);
        return new TestClientProcess(profile, ChildProcess.StartProgram(profile, BuiltPrograms.TestClient, args));
    }

    /// <summary>Every milestone so far, in order.</summary>
    public IReadOnlyList<ReceivedMilestone> Milestones =>
        [.. _process.Output.Select(ReceivedMilestone.Parse).OfType<ReceivedMilestone>()];

    /// <summary>Output lines that are not milestones; the client is meant to write none.</summary>
    public IReadOnlyList<string> StrayLines =>
        [.. _process.Output.Where(line => ReceivedMilestone.Parse(line) is null).Select(line => line.Text)];

    /// <summary>The first milestone of this kind, past or future; null at the deadline or if the client ended first.</summary>
    public Task<ReceivedMilestone?> WaitForAsync(string eventName, TimeSpan timeout) => WaitForAsync(m => m.Event == eventName, timeout);

    /// <summary>The first milestone that matches, past or future; null at the deadline or if the client ended first.</summary>
    public async Task<ReceivedMilestone?> WaitForAsync(Func<Milestone, bool> match, TimeSpan timeout)
    {
        var line = await _process.WaitForLineAsync(text => ReceivedMilestone.Parse(new OutputLine(text, 0)) is { } received && match(received.Milestone), timeout);
        return line is { } found ? ReceivedMilestone.Parse(found) : null;
    }

    public Task<int?> WaitForExitAsync(TimeSpan timeout) => _process.WaitForExitAsync(timeout);

    public void Kill() => _process.Kill();

    public void Suspend() => _process.Suspend();

    public void Resume() => _process.Resume();

    public string Transcript() => _process.Transcript();

    public void Dispose() => _process.Dispose();
}
