/*
 * Holds the wording of the user agreement as two constants, a short summary and the full numbered
 * sections. FirstRunScreen lays both into one scroll area, the summary above the full text, in
 * labels of fixed size, so the length of either text is tied to the layout there.
 */
namespace Velkor;

/// <summary>The user agreement a new player accepts on the first-run screen.</summary>
internal static class AgreementText
{
    /// <summary>
    /// The label is 110 units high at font size 28, and the full text starts 16 units below it, so
    /// a longer summary needs that layout moved too.
    /// </summary>
    public const string Summary =
        "Velkor is an online game: you drive against other players in shared rooms, and the service " +
        "that brings you together sees your nickname, your region and what you do in a match. " +
        "Read the full agreement below; pressing Accept means you agree to it.";

    /// <summary>
    /// The pieces are joined as they stand, so one that breaks off mid-sentence must keep its
    /// trailing space. A single newline ends a heading, a double one leaves a blank line between
    /// sections.
    /// </summary>
    public const string Full =
        "<b>1. The game</b>\n" +
        "Velkor gives you a licence to play the game for your own enjoyment. The game, its cars, arenas, " +
        "sounds and everything else in it stay the property of their makers.\n\n" +
        "<b>2. Your nickname</b>\n" +
        "Your nickname is shown to every player you meet: over your car, in banners and in the results. " +
        "Choose one that does not pretend to be someone else and does not insult anyone. Nicknames may " +
        "be changed or removed if other players report them.\n\n" +
        "<b>3. Playing fair</b>\n" +
        "Do not cheat, do not use programs that change the game or its traffic, and do not try to break " +
        "the service or other players' connections. Players who do may be kept out of matches.\n\n" +
        "<b>4. What the service keeps</b>\n" +
        "While you play, the service keeps what it needs to run a match: your nickname, your region, " +
        "your car and its position, and the results. Your garage, credits and settings are stored on " +
        "this computer only.\n\n" +
        "<b>5. Availability</b>\n" +
        "The service may be down for maintenance or updates, and a new version may be needed to keep " +
        "playing online. Credits and cars have no value outside the game.\n\n" +
        "<b>6. Changes</b>\n" +
        "This agreement may change with a new version of the game; the game will ask you again when it does.";
}
