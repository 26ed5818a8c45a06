namespace Velkor.Engine.Audio;

/// <summary>
/// The ears of the scene: 3D sources are attenuated and panned from its object's pose. One
/// listener is in use at a time, the most recently enabled; enabling a second logs a warning.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().ListenerEnabled(this);

    protected internal override void OnDisable() => World.GetSystem<AudioSystem>().ListenerDisabled(this);
}
