namespace Velkor.EndToEnd.Tests;

/// <summary>The modes a test client may vote for, and the checks every finished client must pass.</summary>
internal static class Milestones
{
    public static readonly string[] VotableModes = ["Mayhem", "FaceToFace", "ColorDash"];

    /// <summary>The client logged no error and wrote nothing but milestones.</summary>
    public static void AssertClean(TestClientProcess client)
    {
        Assert.Empty(client.StrayLines);
        Assert.DoesNotContain(client.Milestones, m => m.Milestone.Event == Milestone.Error);
    }
}
