using System.Runtime.InteropServices;

namespace Velkor.Desktop.Rendering;

/// <summary>The one GL call Raylib does not wrap: clearing depth while keeping colour (cameras drawn over others).</summary>
internal static partial class OpenGl
{
    private const uint DepthBufferBit = 0x00000100;

    public static void ClearDepth() => glClear(DepthBufferBit);

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}
