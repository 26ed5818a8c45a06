namespace Velkor.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle, for drawing and for the pointer (on
/// screen-space canvases): the viewport of a scroll area, for instance.
/// </summary>
[OnePerObject]
[Requires(typeof(RectTransform))]
public sealed class RectMask : Behaviour;
