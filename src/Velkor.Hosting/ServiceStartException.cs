namespace Velkor.Hosting;

/// <summary>The service could not start, and nothing of it is left running; the message says why, for an operator.</summary>
public sealed class ServiceStartException(string message, Exception? inner = null) : Exception(message, inner);
