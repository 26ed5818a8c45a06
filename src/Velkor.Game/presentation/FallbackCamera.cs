using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// A scene's own camera (an arena's overview) with its listener: it shows the scene only while
/// no other main camera is on. It steps aside as soon as a vehicle's camera rig switches a camera
/// on, before the change is announced, and comes back when that camera goes away, so exactly
/// one main camera and one listener are on and the view is never black.
/// </summary>
[Requires(typeof(Camera), typeof(AudioListener))]
public sealed class FallbackCamera : Behaviour
{
    /// <summary>Puts every fallback camera of <paramref name="world"/> on when no other main camera is on, off otherwise.</summary>
    public static void Refresh(World world)
    {
        var othersShow = world.FindAll<Camera>().Exists(camera =>
            camera.IsActiveAndEnabled
            && camera.Owner.CompareTag(Tags.MainCamera)
            && camera.GetComponent<FallbackCamera>() is null);
        foreach (var fallback in world.FindAll<FallbackCamera>(includeInactive: true)) fallback.Show(!othersShow);
    }

    private void Show(bool on)
    {
        if (GetComponent<Camera>() is { } camera) camera.Enabled = on;
        if (GetComponent<AudioListener>() is { } listener) listener.Enabled = on;
    }
}
