using Velkor.Engine.Mathematics;

namespace Velkor.Engine.UI;

/// <summary>A stretch of text drawn in one style; a null <see cref="Color"/> means the label's own colour.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold);
