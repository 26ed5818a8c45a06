using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Plays the explosion on a wrecked vehicle: an instance of the effect template under the
/// vehicle's "VFXContainer", put out after two seconds and left there, deactivated; and the
/// local player's death vignette, faded out when the player chooses to spectate.
/// </summary>
public sealed class DeathVFXHandler : Behaviour
{
    public const string ContainerName = "VFXContainer";

    /// <summary>Game seconds the explosion plays before it is put out.</summary>
    public const float ExplosionSeconds = 2f;

    /// <summary>How quickly the death vignette goes when the player turns to spectating.</summary>
    public const float VignetteFadeSeconds = 0.3f;

    /// <summary>The template of the explosion effect.</summary>
    public string deathExplosionVFX = "";

    public GameVolumeManager? gameVolumeManager;

    protected override void OnEnable()
    {
        LocalEvents.LocalPlayerDied += OnLocalPlayerDied;
        LocalEvents.ManualOberverModeEnter += OnManualObserverModeEnter;
    }

    protected override void OnDisable()
    {
        LocalEvents.LocalPlayerDied -= OnLocalPlayerDied;
        LocalEvents.ManualOberverModeEnter -= OnManualObserverModeEnter;
    }

    public void PlayDeathExplosionVFX(SceneObject? playerGO)
    {
        if (!playerGO.IsAlive())
        {
            Log.Error("DeathVFXHandler ▶ playerGO is null");
            return;
        }
        var container = playerGO.Transform.Find(ContainerName)?.Owner ?? playerGO.CreateChild(ContainerName);
        if (World.Templates.Instantiate(deathExplosionVFX, container.Transform) is not { } explosion) return;
        CallLater(() => PutOut(explosion), ExplosionSeconds);
    }

    private void OnLocalPlayerDied()
    {
        if (gameVolumeManager.IsAlive()) gameVolumeManager.PlayDeathVignette();
    }

    private void OnManualObserverModeEnter()
    {
        if (gameVolumeManager.IsAlive()) gameVolumeManager.FadeOutVignette(VignetteFadeSeconds);
    }

    private static void PutOut(SceneObject explosion)
    {
        if (!explosion.IsAlive()) return;
        foreach (var emitter in explosion.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            emitter.Stop(withChildren: false, clear: true);
        explosion.SetActive(false);
    }
}
