/*
 * Pins down how the static LocalEvents bus treats its subscribers: the order they run in, repeated
 * registrations, removal, and handlers that throw. Each test subscribes, raises through the
 * matching Raise method and unsubscribes again, because a handler left on a static event would
 * also run in later tests.
 */
using Velkor.Engine.Logging;

namespace Velkor.Game.Tests.Core;

public sealed class LocalEventsTests
{
    [Fact]
    public void Raising_with_no_subscriber_left_does_nothing()
    {
        var calls = 0;
        // The delegate is kept in a variable because removal needs an equal delegate; a second
        // lambda with the same text would not match.
        Action roundOver = () => calls++;
        Action<bool, Velkor.CinematicCamera.CinematicType> cinematic = (_, _) => calls++;
        LocalEvents.RoundOver += roundOver;
        LocalEvents.RoundOver -= roundOver;
        LocalEvents.ToggleCinematicCamera += cinematic;
        LocalEvents.ToggleCinematicCamera -= cinematic;
        using var log = LogCapture.Start();

        LocalEvents.RaiseRoundOver();
        LocalEvents.RaiseToggleCinematicCamera(true, Velkor.CinematicCamera.CinematicType.RaceEnd);

        Assert.Equal(0, calls);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Subscribers_run_in_subscription_order_before_the_raiser_returns()
    {
        var order = new List<int>();
        Action a = () => order.Add(1), b = () => order.Add(2), c = () => order.Add(3);
        LocalEvents.RoundOver += a;
        LocalEvents.RoundOver += b;
        LocalEvents.RoundOver += c;
        // The finally block takes the handlers off even when the assertion fails, so they cannot
        // leak into another test.
        try
        {
            LocalEvents.RaiseRoundOver();
            Assert.Equal([1, 2, 3], order);
        }
        finally
        {
            LocalEvents.RoundOver -= a;
            LocalEvents.RoundOver -= b;
            LocalEvents.RoundOver -= c;
        }
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_one_removal_takes_one_registration()
    {
        // Two registrations record 1 twice. One removal leaves a single registration, which
        // records 0; the next removal takes that one, the last finds nothing to remove, and 5
        // reaches nobody.
        var seen = new List<int>();
        Action<int> handler = seen.Add;
        LocalEvents.SetCamera += handler;
        LocalEvents.SetCamera += handler;
        LocalEvents.RaiseSetCamera(1);
        LocalEvents.SetCamera -= handler;
        LocalEvents.RaiseSetCamera(0);
        LocalEvents.SetCamera -= handler;
        LocalEvents.SetCamera -= handler;
        LocalEvents.RaiseSetCamera(5);

        Assert.Equal([1, 1, 0], seen);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var log = LogCapture.Start();
        var reached = false;
        Action<string> bad = _ => throw new InvalidOperationException("broken");
        Action<string> good = _ => reached = true;
        // The failing handler is added first, so reached can only become true if raising carries
        // on after the exception.
        LocalEvents.RaceWinnerDeclared += bad;
        LocalEvents.RaceWinnerDeclared += good;
        try
        {
            LocalEvents.RaiseRaceWinnerDeclared("Ann");
        }
        finally
        {
            LocalEvents.RaceWinnerDeclared -= bad;
            LocalEvents.RaceWinnerDeclared -= good;
        }

        Assert.True(reached);
        // The log entry must name both the event and the exception's message, so a reader can tell
        // which event had the broken handler.
        Assert.Single(log.Messages(LogLevel.Exception), m => m.Contains("RaceWinnerDeclared") && m.Contains("broken"));
    }
}
