namespace Velkor.EndToEnd.Tests;

/// <summary>The milestone names a test client reports, and the checks every finished client must pass.</summary>
internal static class Milestones
{
    public const string JoinedRoom = "joined_room";
    public const string VoteStarted = "vote_started";
    public const string ModeSelected = "mode_selected";
    public const string ArenaLoaded = "arena_loaded";
    public const string Error = "error";

    public static readonly string[] VotableModes = ["Mayhem", "FaceToFace", "ColorDash"];

    /// <summary>The client logged no error and wrote nothing but milestones.</summary>
    public static void AssertClean(TestClientProcess client)
    {
        Assert.Empty(client.StrayLines);
        Assert.DoesNotContain(client.Milestones, m => m.Event == Error);
    }
}
