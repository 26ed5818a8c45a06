using System.Diagnostics;
using Velkor.Net;

namespace Velkor.Hosting.Tests;

/// <summary>Services clients on real sockets until a condition holds; a service answers on its own thread or in its own process.</summary>
internal static class ClientPump
{
    public static void Until(Func<bool> condition, TimeSpan timeout, params NetClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < timeout, $"Timed out waiting on the service; the clients are {string.Join(", ", clients.Select(c => c.State))}.");
            foreach (var client in clients) client.Service();
            Thread.Sleep(1);
        }
    }
}
