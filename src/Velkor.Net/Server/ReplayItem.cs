namespace Velkor.Net;

/// <summary>
/// A message kept for players who join later (an instantiation or a buffered remote call),
/// already encoded, with the view it belongs to.
/// </summary>
internal sealed record ReplayItem(int ViewId, bool IsInstantiation, byte[] Message);
