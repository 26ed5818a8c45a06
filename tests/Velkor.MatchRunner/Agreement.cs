/*
 * Compares what the clients of one match reported and collects each mismatch as a readable line.
 * Judge first looks for values that differ between clients, then checks each client alone, because
 * clients that all missed the winner or all played the wrong mode still agree with each other.
 */
namespace Velkor.MatchRunner;

/// <summary>Whether the clients of one match agree: one room, the chosen mode, one winner, the same eliminations, in a race the same final order, no errors, every client done.</summary>
public sealed record Agreement(IReadOnlyList<string> Problems)
{
    public static Agreement Judge(IReadOnlyList<ClientSummary> clients, string mode)
    {
        var problems = new List<string>();
        void Same<T>(string what, Func<ClientSummary, T> value)
        {
            // Null counts as a value: one client without a room among others with one gives two
            // distinct values, and so a problem.
            var values = clients.Select(c => value(c)).Distinct().ToList();
            if (values.Count > 1) problems.Add($"{what} differs: {string.Join(" / ", clients.Select(c => $"{c.Profile}={value(c)}"))}");
        }
        Same("room", c => c.Room);
        Same("mode", c => c.Mode);
        Same("winner", c => c.Winner);
        // Joined to text because Distinct would compare the lists by reference.
        Same("eliminations", c => string.Join(",", c.Eliminated));
        Same("race order", c => string.Join(",", c.Standings));
        foreach (var client in clients)
        {
            if (client.Mode != mode) problems.Add($"{client.Profile} played {client.Mode ?? "no mode"}, not {mode}");
            if (client.Winner is null) problems.Add($"{client.Profile} saw no winner");
            if (mode == "FaceToFace" && client.Standings.Count == 0) problems.Add($"{client.Profile} ranked no racers");
            if (client.Errors.Count > 0) problems.Add($"{client.Profile} logged {client.Errors.Count} error(s)");
            if (client.ExitCode != 0) problems.Add($"{client.Profile} ended with {(client.ExitCode is { } code ? $"exit {code}" : "no exit")}");
        }
        return new Agreement(problems);
    }
}
