using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// Full-room matches played by the match runner: eight autopilots to the end of one mode, every
/// client agreeing on the room, the mode, the winner, the eliminations and in a race the final
/// order, none logging an error.
/// One class, so the three matches take their turns rather than load the machine together.
/// </summary>
public sealed class FullRoomTests(ITestOutputHelper output)
{
    private static readonly TimeSpan RunnerTimeout = TimeSpan.FromSeconds(330);

    [Theory]
    [InlineData("Mayhem")]
    [InlineData("ColorDash")]
    [InlineData("FaceToFace")]
    public async Task Eight_autopilots_play_a_match_to_its_end_and_every_client_agrees(string mode)
    {
        using var runner = ChildProcess.StartProgram("runner", BuiltPrograms.MatchRunner, ["--mode", mode, "--clients", "8", "--timeout", "240"]);

        var exit = await runner.WaitForExitAsync(RunnerTimeout);

        output.WriteLine(runner.Transcript());
        Assert.Equal(0, exit);
    }
}
