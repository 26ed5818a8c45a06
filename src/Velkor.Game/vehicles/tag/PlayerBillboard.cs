using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The player tag over a vehicle: its owner's nickname, with hit points in Mayhem. After each
/// frame it turns to the camera that renders the local view, grows with distance so that it
/// stays the same size on screen up to 15 m and then shrinks to a third by 60 m, and fades out
/// between 73 m and 78 m. The nickname is shown as typed: a name is never read as markup.
/// </summary>
public sealed class PlayerBillboard : Behaviour
{
    public const float NearDistance = 15;
    public const float FarFactor = 0.35f;
    private const float ShrinkRange = 45;

    public SceneObject? contentWithHP;
    public SceneObject? contentWithoutHP;
    public float referenceDistance = 17.2f;

    /// <summary>The labels that carry the owner's nickname, in both variants.</summary>
    public Label[] nameLabels = [];

    private CanvasGroup? _canvasGroup;
    private Vector3 _initialScale;
    private float _maxDistance = 78;
    private float _fadeDistance = 73;
    private float _fadeRange;

    public float Alpha => _canvasGroup?.Alpha ?? 1;

    protected override void OnCreate()
    {
        var withHp = GameModeManager.IsMode(GameMode.Mayhem);
        contentWithHP?.SetActive(withHp);
        contentWithoutHP?.SetActive(!withHp);
        _canvasGroup = GetComponent<CanvasGroup>();
        _fadeRange = _maxDistance - _fadeDistance;
        _initialScale = Transform.LocalScale;
        foreach (var label in nameLabels) label.RichText = false;
        // A vehicle's view knows its owner before its creation runs.
        if (GetComponentInParent<NetworkView>()?.OwnerPlayer?.NickName is not { } name) return;
        foreach (var label in nameLabels) label.Text = name;
    }

    protected override void OnAfterFrame()
    {
        if (CameraService.CurrentCameraTransform is not { } cam) return;
        var position = Transform.Position;
        var d = Vector3.Distance(position, cam.Position);
        if (d >= _maxDistance)
        {
            SetAlpha(0);
            return;
        }
        Transform.LookAt(position + cam.Forward, cam.Up);
        Transform.LocalScale = _initialScale * (SizeFactor(d) * d / referenceDistance);
        SetAlpha(d <= _fadeDistance ? 1 : 1 - (d - _fadeDistance) / _fadeRange);
    }

    /// <summary>1 up to 15 m, then down linearly to 0.35 at 60 m and beyond.</summary>
    public static float SizeFactor(float distance) =>
        distance <= NearDistance ? 1 : 1 - (1 - FarFactor) * Math.Clamp((distance - NearDistance) / ShrinkRange, 0, 1);

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup is not null) _canvasGroup.Alpha = alpha;
    }
}
