using System.Diagnostics;

namespace Velkor.EndToEnd.Tests;

/// <summary>A line a child process wrote, with the moment it arrived here (a <see cref="Stopwatch"/> timestamp).</summary>
internal readonly record struct OutputLine(string Text, long ArrivedAt);
