namespace Velkor;

/// <summary>The vehicle catalogue file is malformed; the message names the entry and the field.</summary>
public sealed class CatalogueException(string message) : Exception(message);
