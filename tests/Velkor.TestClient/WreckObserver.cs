using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports every wreck the arena's wreck manager starts (with the wrecked player's actor), and
/// every explosion sound that starts playing on this client (with the actor owning the car it
/// plays at), as the audio model holds it.
/// </summary>
public sealed class WreckObserver : Behaviour
{
    private MilestoneWriter? _report;
    private VehicleDeathManager? _manager;
    private long _lastVoice;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnCreate() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDestroyed()
    {
        World.SceneLoaded -= OnSceneLoaded;
        Follow(null);
    }

    protected override void OnFirstFrame() => Follow(World.FindFirst<VehicleDeathManager>());

    protected override void OnFrame()
    {
        var explosion = World.GetSystem<WreckSoundBank>().Explosion;
        foreach (var voice in World.GetSystem<AudioSystem>().Voices)
        {
            if (voice.Id <= _lastVoice) continue;
            _lastVoice = voice.Id;
            if (voice.Clip == explosion)
                _report?.Write(new Milestone(Milestone.ExplosionSound) { Actor = voice.Source.GetComponentInParent<NetworkView>()?.OwnerActor });
        }
    }

    private void OnSceneLoaded(string scene) => Follow(World.FindFirst<VehicleDeathManager>());

    private void Follow(VehicleDeathManager? manager)
    {
        if (_manager.IsAlive()) _manager.WreckStarted -= OnWreckStarted;
        _manager = manager;
        if (manager is not null) manager.WreckStarted += OnWreckStarted;
    }

    private void OnWreckStarted(int actor, SceneObject vehicle) => _report?.Write(new Milestone(Milestone.Wreck) { Actor = actor });
}
