/*
 * Lays out a full-screen voting page and hands its widgets to the component that runs the vote.
 * Build makes the canvas, backdrop, headings and one card for each row of the Cards table, and
 * returns what the vote needs as a Widgets record. AddModeVote takes that record, so it runs
 * second, and copies each Entry into the manager's gameModes list. The class itself keeps no
 * changing state; the records carry everything from one step to the next.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The lobby's mode vote page (one card per mode) and the vote that drives it.</summary>
public static class VotePage
{
    /// <summary>
    /// WinBorder hangs from the page, not from the card, so hiding or moving the card leaves it
    /// where it is. CountMarker and Gradient are children of the card and follow it.
    /// </summary>
    public sealed record Entry(GameMode Mode, Button Button, Label Name, Label Count, RectTransform CountMarker,
        RectTransform WinBorder, Image Gradient, Color WinColor);

    public sealed record Widgets(Canvas Page, Label DurationText, Label PlayersText, IReadOnlyList<Entry> Entries);

    private sealed record Card(GameMode Mode, string Tagline, Color Tint);

    /// <summary>
    /// Row order is the order on screen from left to right. The mode's enum name also becomes the
    /// card's title and the prefix of its object names, so renaming an enum member changes visible
    /// text.
    /// </summary>
    private static readonly Card[] Cards =
    [
        new(GameMode.Mayhem, "Ram everyone. The last car running wins.", new Color(1f, 0.36f, 0.2f)),
        new(GameMode.FaceToFace, "A shuttle race between two checkpoints.", new Color(0.2f, 0.72f, 1f)),
        new(GameMode.ColorDash, "Stay on the announced colour, or fall.", new Color(0.82f, 0.36f, 1f)),
    ];

    private static readonly Color Backdrop = new(0.03f, 0.05f, 0.1f);
    private static readonly Color CardBase = new(0.11f, 0.14f, 0.21f);
    private static readonly Color WinGold = new(1f, 0.82f, 0.2f);
    private static readonly Color Muted = new(0.72f, 0.78f, 0.88f);
    private static readonly Vector2 CardSize = new(500, 600);
    /// <summary>
    /// Distance between card centres. With cards 500 wide it leaves a gap of 60, and the win
    /// borders, 18 wider on each side, still stay 24 apart.
    /// </summary>
    private const float CardStep = 560;

    /// <summary>Builds the page on its own screen-space canvas, drawn above the menu; the vote hides it until it starts.</summary>
    public static Widgets Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var page = ContentUi.ScreenCanvas(world, "VotePage", sortOrder: 20);
        // Middle of the page's top edge, so the negative y offsets below measure downwards from
        // it.
        var top = new Vector2(0.5f, 1);
        // The backdrop catches the pointer so that nothing of the menu underneath can be used.
        ContentUi.Paint(ContentUi.Fill(page.Transform, "Backdrop"), Backdrop, catchesPointer: true);
        ContentUi.Text(ContentUi.Rect(page.Transform, "Title", top, top, new Vector2(0, -56), new Vector2(1400, 80)), "VOTE FOR THE NEXT MODE", 60, Color.White, wordWrap: false);
        // Starts empty, as does the player count; AddModeVote gives both labels to the manager.
        var duration = ContentUi.Text(ContentUi.Rect(page.Transform, "VoteDuration", top, top, new Vector2(0, -150), new Vector2(1400, 120)), "", 88, WinGold, wordWrap: false);
        var players = ContentUi.Text(ContentUi.Rect(page.Transform, "NumberOfPlayers", Vector2.One, Vector2.One, new Vector2(-60, -60), new Vector2(420, 70)),
            "", 42, Muted, UIAlignment.Right, wordWrap: false);

        var entries = new List<Entry>();
        // Subtracting 1 centres exactly three cards, at x = -560, 0 and 560. A fourth would land
        // at 1120 and leave the row off centre, so change the offset along with the table.
        for (var i = 0; i < Cards.Length; i++)
            entries.Add(BuildCard(page.Transform, Cards[i], new Vector2((i - 1) * CardStep, -90)));
        return new Widgets(page, duration, players, entries);
    }

    /// <summary>The object carrying <see cref="ModeVoteManager"/> wired to <paramref name="widgets"/>; it must stay active, apart from the page it hides.</summary>
    public static ModeVoteManager AddModeVote(World world, Widgets widgets, MatchmakingManager? matchmaking)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(widgets);
        var obj = world.CreateObject("ModeVote");
        // Built inactive so the vote finds its entries at creation and binds their buttons.
        obj.SetActive(false);
        var vote = obj.AddComponent<ModeVoteManager>();
        vote.matchmakingManager = matchmaking;
        vote.votePage = widgets.Page;
        vote.voteDurationText = widgets.DurationText;
        vote.numberOfPlayersText = widgets.PlayersText;
        foreach (var entry in widgets.Entries)
        {
            // The count label is a child of CountMarker, so switching voteGO on or off takes the
            // number with it.
            vote.gameModes.Add(new ModeVoteManager.GameModeData
            {
                modeType = entry.Mode,
                voteButton = entry.Button,
                voteInfoText = entry.Count,
                voteGO = entry.CountMarker,
                voteWinBorder = entry.WinBorder,
                voteWinGradient = entry.Gradient,
                winUIColor = entry.WinColor,
            });
        }
        obj.SetActive(true);
        return vote;
    }

    /// <summary>
    /// Border and card share a centre, and the border is 536 by 636 against 500 by 600, which
    /// leaves an 18-unit rim showing. The border is made first because the card has to lie over it.
    /// </summary>
    private static Entry BuildCard(Transform page, Card card, Vector2 position)
    {
        var centre = new Vector2(0.5f);
        var name = card.Mode.ToString();
        var border = ContentUi.Rect(page, name + "WinBorder", centre, centre, position, CardSize + new Vector2(36));
        ContentUi.Paint(border, WinGold);

        var rect = ContentUi.Rect(page, name + "Card", centre, centre, position, CardSize);
        var face = ContentUi.Paint(rect, CardBase, catchesPointer: true);
        // The button sits on the same object as the face, which catches the pointer, so the whole
        // card can be pressed and the tint shows on its background.
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        button.ColorTint = true;

        var bottom = new Vector2(0.5f, 0);
        var gradient = ContentUi.Paint(ContentUi.Rect(rect.Transform, "Gradient", bottom, bottom, Vector2.Zero, new Vector2(CardSize.X, 300)), card.Tint.WithAlpha(0.28f));
        var top = new Vector2(0.5f, 1);
        ContentUi.Paint(ContentUi.Rect(rect.Transform, "Accent", top, top, Vector2.Zero, new Vector2(CardSize.X, 16)), card.Tint);
        var title = ContentUi.Text(ContentUi.Rect(rect.Transform, "ModeName", top, top, new Vector2(0, -70), new Vector2(CardSize.X - 30, 110)), name, 78, Color.White, wordWrap: false);
        ContentUi.Text(ContentUi.Rect(rect.Transform, "Tagline", top, top, new Vector2(0, -200), new Vector2(CardSize.X - 60, 100)), card.Tagline, 30, Muted);

        var marker = ContentUi.Rect(rect.Transform, "VoteMarker", bottom, bottom, new Vector2(0, 40), new Vector2(220, 120));
        ContentUi.Paint(marker, card.Tint);
        var count = ContentUi.Text(ContentUi.Fill(marker.Transform, "VoteCount"), "0", 72, Color.White, wordWrap: false);
        // Hidden together with its "0" until something activates it; the border and gradient are
        // left active here.
        marker.Owner.SetActive(false);
        // The win colour is the card's own tint at 0.85 alpha, the same hue as the gradient
        // painted above at 0.28.
        return new Entry(card.Mode, button, title, count, marker, border, gradient, card.Tint.WithAlpha(0.85f));
    }
}
