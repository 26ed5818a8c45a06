/*
 * Runs the service until a stop signal, over a synchronised console writer because log lines come
 * from several threads.
 */
using Velkor.Hosting;

namespace Velkor.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        using var signals = new StopSignals();
        var output = TextWriter.Synchronized(Console.Out);
        return await ServiceProgram.RunAsync(args, output, Console.Error, signals.Token);
    }
}
