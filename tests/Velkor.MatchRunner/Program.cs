/*
 * Runs one match from the command line; bad arguments exit with 2, distinct from the match's 0 and
 * 1.
 */
using Velkor.MatchRunner;

var options = RunnerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Velkor.MatchRunner: {error}");
    Console.Error.WriteLine(RunnerOptions.Usage);
    return 2;
}
return await FullRoomMatch.RunAsync(options, Console.Out);
