using System.Diagnostics.CodeAnalysis;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// A vehicle's explosion sound. When the local player dies, the player's own vehicle asks
/// every client, through the server, to play it at that vehicle; a client hears the request only
/// from the vehicle's owner. Off the network the sound simply plays here.
/// </summary>
public sealed class VehicleSFX : NetworkBehaviour
{
    public const string PlayExplosionCall = "RPC_PlayExplosionSFX";
    public const string SourceObjectName = "ExplosionAudioSources";

    /// <summary>Within this distance the explosion is at full volume; it fades out linearly to <see cref="FadeOutDistance"/>.</summary>
    public const float FullVolumeDistance = 10;
    public const float FadeOutDistance = 200;

    public AudioClip? vehicleExplosion;
    public AudioMixer? vehicleSFXMixer;

    private AudioSource? explosionSource;

    protected override void OnCreate()
    {
        explosionSource = Owner.CreateChild(SourceObjectName).AddComponent<AudioSource>();
        explosionSource.PlayOnEnable = false;
        explosionSource.Loop = false;
        explosionSource.SpatialBlend = 1;
        explosionSource.MinDistance = FullVolumeDistance;
        explosionSource.MaxDistance = FadeOutDistance;
        if (vehicleSFXMixer is null)
        {
            Log.Warning("[VehicleSFX] vehicleSFXMixer не назначен.");
            return;
        }
        if (vehicleSFXMixer.FindGroup(GameMixers.ExplosionGroup) is { } group) explosionSource.OutputGroup = group;
        else Log.Warning("[VehicleSFX] Не найдена группа 'Explosion' в vehicleSFXMixer.");
    }

    protected override void OnEnable() => LocalEvents.LocalPlayerDied += OnLocalPlayerDied;

    protected override void OnDisable() => LocalEvents.LocalPlayerDied -= OnLocalPlayerDied;

    [RemoteCallable]
    public void RPC_PlayExplosionSFX(RemoteCallInfo info)
    {
        if (!info.SentByOwner)
        {
            Log.Warning($"{Owner.Name}: {PlayExplosionCall} from actor {info.SenderActor}, who does not own the vehicle, refused.");
            return;
        }
        if (HasSound()) explosionSource.PlayOneShot(vehicleExplosion);
    }

    // Every vehicle on this client hears the local death; only the dying player's own one
    // speaks for it, so each client plays one explosion per death, at the wreck.
    private void OnLocalPlayerDied()
    {
        if (View is not { IsMine: true } view || !HasSound()) return;
        if (Session.Client is { InRoom: true }) view.Call(PlayExplosionCall, RemoteCallTarget.AllViaServer);
        else explosionSource.PlayOneShot(vehicleExplosion);
    }

    [MemberNotNullWhen(true, nameof(explosionSource), nameof(vehicleExplosion))]
    private bool HasSound()
    {
        if (explosionSource.IsAlive() && vehicleExplosion is not null) return true;
        Log.Warning("[VehicleSFX] Нет источника или клипа для взрыва.");
        return false;
    }
}
