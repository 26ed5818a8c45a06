/*
 * Passes zero-terminated UTF-8 copies of the sources to Raylib, pinned during the call, and throws
 * if the resulting shader is not valid.
 */
using System.Text;
using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>Compiles GLSL from strings; a null vertex stage takes Raylib's default one.</summary>
public static unsafe class ShaderSource
{
    public static Shader Load(string? vertex, string fragment)
    {
        var fragmentBytes = Encoding.UTF8.GetBytes(fragment + "\0");
        // A null array pins to a null pointer, which makes Raylib use its default vertex stage.
        var vertexBytes = vertex is null ? null : Encoding.UTF8.GetBytes(vertex + "\0");
        fixed (byte* fs = fragmentBytes)
        fixed (byte* vs = vertexBytes)
        {
            var shader = Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("a shader did not compile (GLSL 330 is needed); see the log above");
            return shader;
        }
    }
}
