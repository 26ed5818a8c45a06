/*
 * Tests the check that makes a test fail when something logs an error it did not announce. The
 * check collects errors from the flow that opened it and throws them from Dispose, unless an
 * ExpectErrors capture was open when they were logged. The last test goes through WorldFixture,
 * whose Dispose ends by disposing such a check.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.Tests.Core;

namespace Velkor.Engine.Tests.Diagnostics;

public sealed class UnexpectedErrorCheckTests
{
    private sealed class BreaksEachFrame : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("frame broke");
    }

    [Fact]
    public void Errors_and_exceptions_fail_the_check_and_are_listed_but_warnings_do_not()
    {
        // Not held in a using statement, because Dispose is the call expected to throw.
        var check = LogCapture.FailOnUnexpectedErrors();
        Log.Info("fine");
        Log.Warning("a warning");
        Log.Error("an error");
        Log.Exception(new InvalidOperationException("boom"), "it failed");

        var failure = Assert.Throws<UnexpectedErrorsException>(check.Dispose);

        Assert.Equal([(LogLevel.Error, "an error"), (LogLevel.Exception, "it failed")], failure.Errors.Select(e => (e.Level, e.Message)));
        Assert.Contains("[Error] an error", failure.Message);
        Assert.Contains("System.InvalidOperationException: boom", failure.Message);
    }

    [Fact]
    public void Errors_logged_while_an_expecting_capture_is_open_are_expected_wherever_it_was_opened()
    {
        var check = LogCapture.FailOnUnexpectedErrors();
        using (var expected = LogCapture.ExpectErrors())
        {
            // The plain capture is the innermost one, yet the expecting capture around it still
            // counts.
            using (LogCapture.Start()) Log.Error("inside a plain capture");
            Log.Exception(new InvalidOperationException("boom"), "expected");
            // Errors lists the Error level alone, so the logged exception is not in it.
            Assert.Equal(["inside a plain capture"], expected.Errors);
        }
        // Returning without a throw is the assertion here, as it is for inner below.
        check.Dispose();

        using var outerExpectation = LogCapture.ExpectErrors();
        var inner = LogCapture.FailOnUnexpectedErrors();
        Log.Error("opened before the check");
        inner.Dispose();
    }

    [Fact]
    public void An_error_after_the_expecting_capture_closed_is_unexpected_again()
    {
        var check = LogCapture.FailOnUnexpectedErrors();
        // The capture closes at the end of this statement, so the next error is on its own.
        using (LogCapture.ExpectErrors()) Log.Error("expected");
        Log.Error("not expected");

        var failure = Assert.Throws<UnexpectedErrorsException>(check.Dispose);

        Assert.Equal(["not expected"], failure.Errors.Select(e => e.Message));
    }

    [Fact]
    public async Task The_check_sees_work_it_started_on_other_threads_and_not_other_flows()
    {
        var check = LogCapture.FailOnUnexpectedErrors();
        await Task.Run(() => Log.Error("from a pool thread"));
        var elsewhere = new Thread(() => Log.Error("from a flow the check did not start"));
        // A thread takes over the execution context when it is started, so suppressing the flow
        // around Start is what cuts it off from the check.
        using (ExecutionContext.SuppressFlow()) elsewhere.Start();
        // Waits until the thread has logged. Otherwise the check could close first and the test
        // would prove nothing.
        elsewhere.Join();

        var failure = Assert.Throws<UnexpectedErrorsException>(check.Dispose);

        Assert.Equal(["from a pool thread"], failure.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// The world catches the callback's exception and logs it, so Step itself does not throw. The
    /// failure surfaces when the fixture is disposed, unless an expecting capture was open during
    /// the step.
    /// </summary>
    [Fact]
    public void The_world_fixture_fails_a_test_whose_callback_threw_unless_it_said_so()
    {
        var silent = new WorldFixture();
        silent.World.CreateObject("bad").AddComponent<BreaksEachFrame>();
        silent.World.Step(0.02);

        var failure = Assert.Throws<UnexpectedErrorsException>(silent.Dispose);
        Assert.Equal(["InvalidOperationException in BreaksEachFrame.OnFrame on 'bad': frame broke"], failure.Errors.Select(e => e.Message));

        using var said = new WorldFixture();
        said.World.CreateObject("bad").AddComponent<BreaksEachFrame>();
        // Opened after the fixture and before the step, since it must be open when the error is
        // logged.
        using var log = LogCapture.ExpectErrors();
        said.World.Step(0.02);
        Assert.Equal(["InvalidOperationException in BreaksEachFrame.OnFrame on 'bad': frame broke"], log.Messages(LogLevel.Exception));
    }
}
