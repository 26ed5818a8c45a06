using System.Numerics;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Mathematics;

/// <summary>A world-space icon that turns about the vertical to face the current camera and bobs up and down.</summary>
public sealed class IconBillboard : Behaviour
{
    public float bobbingAmplitude = 0.1f;

    /// <summary>Radians per second.</summary>
    public float bobbingSpeed = 2;

    private Vector3 _startLocalPos;

    protected override void OnFirstFrame() => _startLocalPos = Transform.LocalPosition;

    protected override void OnAfterFrame()
    {
        if (CameraService.CurrentCameraTransform is not { } cam) return;
        var d = cam.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z < 0.000001f) return;
        Transform.Rotation = Rotations.LookRotation(new Vector3(d.X, 0, d.Z), Vector3.UnitY);
        Transform.LocalPosition = _startLocalPos + new Vector3(0, bobbingAmplitude * MathF.Sin((float)World.Time.FrameTime * bobbingSpeed), 0);
    }
}
