/*
 * Tags log entries by kind; `LogCapture.Offer` singles out `Error` and `Exception` as possibly
 * unexpected.
 */
namespace Velkor.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
