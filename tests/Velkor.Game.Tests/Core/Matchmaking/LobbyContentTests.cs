/*
 * Checks the play panel and the vote page as built widgets, in a world with no network client
 * attached. BuildMenu builds both pages, wires matchmaking and the mode vote to them and steps one
 * frame. The tests then read texts, rectangles and flags straight from the returned widgets. Tests
 * that measure layout set the screen size before calling BuildMenu, so that its frame runs at that
 * size.
 */
using Velkor.Engine;
using Velkor.Engine.Time;
using Velkor.Engine.UI;

namespace Velkor.Game.Tests.Core;

public sealed class LobbyContentTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());

    public void Dispose()
    {
        _world.Dispose();
        // The manager is also reachable through a static, so this follows the world's disposal: a
        // manager left there would leak into the next test.
        Assert.Null(MatchmakingManager.Instance);
    }

    /// <summary>
    /// Matchmaking is built before the mode vote because the vote takes it as an argument.
    /// </summary>
    private (PlayPanel.Widgets Play, VotePage.Widgets Vote) BuildMenu()
    {
        var play = PlayPanel.Build(_world);
        var matchmaking = PlayPanel.AddMatchmaking(_world, play);
        var vote = VotePage.Build(_world);
        VotePage.AddModeVote(_world, vote, matchmaking);
        _world.Step(0.02);
        return (play, vote);
    }

    /// <summary>
    /// Inactive objects are included because the vote page starts hidden; without them its labels
    /// would be skipped unchecked.
    /// </summary>
    private static IEnumerable<Label> Labels(params SceneObject[] roots) =>
        roots.SelectMany(root => root.GetComponentsInChildren<Label>(includeInactive: true));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_text_fits_its_box_on_screen_at_a_readable_size(int width, int height)
    {
        _world.GetSystem<UISystem>().SetScreenSize(width, height);
        var (play, vote) = BuildMenu();
        // The longest texts the widgets take at run time.
        play.InfoText.Text = "Searching... 59:59";
        // These texts are set after BuildMenu's frame and no further step follows, so the
        // components cannot overwrite them before they are measured.
        vote.DurationText.Text = "FaceToFace starts in 1";
        vote.PlayersText.Text = "20 Players";
        // The vote page's scale is applied to the play panel's labels too, which holds as long as
        // both canvases scale alike. At a scale of 0.5, a label needs font size 38 to reach 19 px.
        var scale = vote.Page.ScaleFactor;
        var screen = new UIRect(0, 0, width, height);

        foreach (var label in Labels(play.Root.Canvas!.Owner, vote.Page.Owner).Where(l => l.Text.Length > 0))
        {
            Assert.True(label.FontSize * scale >= 19, $"'{label.Text}' is {label.FontSize * scale} px high at {width}x{height}.");
            var layout = label.GetLayout();
            Assert.True(layout.Width <= label.RectTransform.Rect.Width + 0.01f, $"'{label.Text}' is wider than its box.");
            Assert.True(layout.Height <= label.RectTransform.Rect.Height + 0.01f, $"'{label.Text}' is taller than its box.");
            var box = label.RectTransform.ScreenRect;
            Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= screen.XMax + 0.5f && box.YMax <= screen.YMax + 0.5f,
                $"'{label.Text}' leaves the screen: {box}.");
        }
        Assert.All(vote.Entries, entry => Assert.True(entry.Name.FontSize * scale >= 50, $"{entry.Mode} is small."));
    }

    [Fact]
    public void The_vote_page_offers_the_three_modes_side_by_side_and_stays_hidden_until_the_vote()
    {
        _world.GetSystem<UISystem>().SetScreenSize(1920, 1080);
        var (play, vote) = BuildMenu();

        Assert.Equal([GameMode.Mayhem, GameMode.FaceToFace, GameMode.ColorDash], vote.Entries.Select(e => e.Mode));
        Assert.Equal(["Mayhem", "FaceToFace", "ColorDash"], vote.Entries.Select(e => e.Name.Text));
        Assert.False(vote.Page.Owner.ActiveSelf);
        Assert.All(vote.Entries, e => Assert.False(e.WinBorder.Owner.ActiveSelf));
        Assert.All(vote.Entries, e => Assert.False(e.CountMarker.Owner.ActiveSelf));
        var cards = vote.Entries.Select(e => e.Button.RectTransform.ScreenRect).ToList();
        // The comparison is strict and follows entry order, so cards that touch or stand in
        // another order fail as well.
        for (var i = 1; i < cards.Count; i++) Assert.True(cards[i - 1].XMax < cards[i].X, "The cards overlap.");
        Assert.True(vote.Page.SortOrder > play.Root.Canvas!.SortOrder);

        Assert.Equal("Play", play.PlayButtonText.Text);
        Assert.Equal("Quick Match", play.InfoText.Text);
        Assert.Equal(Velkor.Engine.Mathematics.Color.FromBytes(0, 235, 255), play.PlayButtonImage.Color);
        Assert.False(play.PlayButton.Interactable);
    }

    [Fact]
    public void Pressing_play_before_the_lobby_is_joined_sends_nothing_and_keeps_the_button_locked()
    {
        var (play, _) = BuildMenu();
        // The button is unlocked by hand so that the press gets through and the handler itself has
        // to refuse.
        play.PlayButton.Interactable = true;

        Assert.True(play.PlayButton.Press());

        Assert.False(MatchmakingManager.IsSearching);
        Assert.False(play.PlayButton.Interactable);
        Assert.Equal("Play", play.PlayButtonText.Text);
    }
}
