namespace Velkor.Engine.Logging;

/// <summary>
/// The check a test fixture keeps open for the whole test: disposing it fails the test with
/// every error and exception (callback, routine and handler failures among them) logged while
/// no <see cref="LogCapture.ExpectErrors"/> capture was open. A fixture disposes it last, so
/// that failures during tear-down count too.
/// </summary>
public sealed class UnexpectedErrorCheck : IDisposable
{
    private readonly LogCapture _capture;

    internal UnexpectedErrorCheck(LogCapture capture) => _capture = capture;

    public void Dispose()
    {
        _capture.Dispose();
        var unexpected = _capture.UnexpectedErrors;
        if (unexpected.Count > 0) throw new UnexpectedErrorsException(unexpected);
    }
}
