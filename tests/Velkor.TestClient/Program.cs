/*
 * Turns the command line into one scenario run and its result into the exit code: 2 for rejected
 * options, 1 for an escaped exception, otherwise whatever Execute returns.
 */
using Velkor.Engine.Logging;
using Velkor.TestClient;

var options = ClientOptionsParser.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Velkor.TestClient: {error}");
    Console.Error.WriteLine(ClientOptionsParser.Usage);
    return 2;
}

var report = new MilestoneWriter(Console.Out);
// Standard output carries the JSON milestone lines, so diagnostics go to standard error.
var sink = new MilestoneLogSink(report, Console.Error);
Log.AddSink(sink);
try
{
    return new ScenarioRun(options, report).Execute();
}
catch (Exception e)
{
    // Whatever ends the run unexpectedly is reported like a logged error, then fails it.
    report.Write(new Milestone(Milestone.Error) { Message = $"{e.GetType().Name}: {e.Message}" });
    Console.Error.WriteLine(e);
    return 1;
}
finally
{
    Log.RemoveSink(sink);
    Console.Out.Flush();
}
