using System.Numerics;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The matrices the GPU draws a camera with. The engine's view and projection already map the
/// world (x right, y up, z forward) to clip space with x right and y up, so OpenGL needs no
/// mirroring: only the depth range changes, from the engine's 0..1 to OpenGL's -1..1. Screen
/// winding is kept too, so the engine's counter-clockwise front faces are OpenGL's.
/// All matrices use System.Numerics' row-vector convention.
/// </summary>
public static class ClipSpace
{
    /// <summary>Clip depth z' = 2z - w: the near plane goes from 0 to -1, the far plane stays at 1.</summary>
    public static readonly Matrix4x4 DepthToOpenGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>The camera's projection for a target of <paramref name="aspect"/> (width / height), in OpenGL depth.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var projection = camera.ProjectionMatrix;
        projection.M11 = projection.M22 / aspect;
        return projection * DepthToOpenGl;
    }

    public static Matrix4x4 ViewProjection(Camera camera, float aspect) => camera.ViewMatrix * Projection(camera, aspect);

    /// <summary>Raylib keeps matrices in the column-vector layout, which is the transpose of System.Numerics'.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 matrix) => Matrix4x4.Transpose(matrix);
}
