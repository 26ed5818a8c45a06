using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Plays the explosion on a wrecked vehicle: an instance of the effect template under the
/// vehicle's "VFXContainer", put out after two seconds and left there, deactivated.
/// </summary>
public sealed class DeathVFXHandler : Behaviour
{
    public const string ContainerName = "VFXContainer";

    /// <summary>Game seconds the explosion plays before it is put out.</summary>
    public const float ExplosionSeconds = 2f;

    /// <summary>The template of the explosion effect.</summary>
    public string deathExplosionVFX = "";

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

    private static void PutOut(SceneObject explosion)
    {
        if (!explosion.IsAlive()) return;
        foreach (var emitter in explosion.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            emitter.Stop(withChildren: false, clear: true);
        explosion.SetActive(false);
    }
}
