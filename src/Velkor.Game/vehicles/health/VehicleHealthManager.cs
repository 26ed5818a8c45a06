using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// A vehicle's hit points in Mayhem. Every copy holds them, but only the owner decides: it
/// turns its own contacts into damage, applies it, tells every client the new value, announces
/// the destruction and writes its player's elimination. Off in the other modes.
/// </summary>
public sealed class VehicleHealthManager : NetworkBehaviour, IEventReceiver, IContactHandler
{
    public const float VehicleFactor = 0.31f;
    public const float NonVehicleFactor = 0.45f;

    /// <summary>Hit points for the local HUD: the own vehicle's, or the watched player's while spectating.</summary>
    public static Action<float>? LocalHealthChanged;

    public float strengthFactor = 1;
    public float sideThreshold = 0.5f;
    public float safeZoneZLimit = 0.5f;
    public Slider? hpSlider;
    public int noDamageLayers;
    public float maxDamagePerHit = 30;
    public float damageCooldown = 0.65f;

    private readonly float _vehicleHealth = 100;
    private double _lastDamageTime = -999;
    private NetworkView? _photonView;
    private float _currentHealth;
    private bool _isDestroyed;

    public float CurrentHealth => _currentHealth;

    public float MaxHealth => _vehicleHealth;

    /// <summary>Whether the vehicle has been destroyed (out of hit points); it stays so.</summary>
    public bool IsVehicleDestroyed => _isDestroyed;

    private bool IsOwner => _photonView is { IsMine: true };

    // Off the network (a show model) there is nobody to tell.
    private bool InRoom => Session.Client is { InRoom: true };

    protected override void OnCreate()
    {
        _photonView = GetComponent<NetworkView>();
        if (_photonView is null)
        {
            Log.Error("No _photonView found on parent Vehicle.");
            Enabled = false;
            return;
        }
        if (GameModeManager.IsMode(GameMode.FaceToFace) || GameModeManager.IsMode(GameMode.ColorDash))
        {
            Enabled = false;
            return;
        }
        _currentHealth = StartHealth(_photonView.InstantiationData, _vehicleHealth);
    }

    protected override void OnEnable() => Session.EventReceivers.Add(this);

    protected override void OnDisable() => Session.EventReceivers.Remove(this);

    protected override void OnFirstFrame()
    {
        UpdateUI(_currentHealth);
        if (IsOwner)
        {
            SendHealth();
            RaiseLocalHealthChanged(_currentHealth);
        }
        CheckDeath();
    }

    /// <summary>
    /// The hit points a vehicle starts with: those carried in slot 1 of its instantiation data
    /// (a vehicle swap), when they are a number in (0, max]; otherwise the maximum.
    /// </summary>
    public static float StartHealth(object?[]? data, float max)
    {
        if (data is not [_, var slot, ..]) return max;
        float carried = slot switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            _ => float.NaN,
        };
        return float.IsFinite(carried) && carried > 0 && carried <= max ? carried : max;
    }

    public void OnContactEnter(Contact contact)
    {
        if (!IsActiveAndEnabled || !IsOwner || _isDestroyed) return;
        var damage = DamageOf(World.Time.Time, contact.OtherCollider.Owner.Layer, contact.RelativeVelocity.Length(),
            contact.OtherObject.GetComponent<VehicleHealthManager>(), contact.Points);
        if (damage > 0 && _photonView!.OwnerPlayer is { } owner)
            Session.RaiseEvent(GameKeys.Events.DAMAGE_EVENT_CODE, new object[] { _photonView.ViewId, damage },
                EventReceivers.Targets, reliable: true, targetActors: [owner.ActorNumber]);
    }

    /// <summary>
    /// The damage this vehicle takes from a contact at <paramref name="now"/>: none from the
    /// no-damage layers or within the cooldown (which any other contact uses up), none when it
    /// rams another vehicle's flank near its middle, less from anything that is not a vehicle,
    /// and never more than one hit's cap.
    /// </summary>
    internal float DamageOf(double now, int otherLayer, float relativeSpeed, VehicleHealthManager? other, IReadOnlyList<ContactPoint> points)
    {
        if ((noDamageLayers & (1 << otherLayer)) != 0) return 0;
        if (now - _lastDamageTime < damageCooldown) return 0;
        _lastDamageTime = now;

        var factor = other is not null && HitsFlank(other.Transform, points) ? 0 : VehicleFactor;
        var damage = factor * relativeSpeed * strengthFactor;
        if (other is null) damage *= NonVehicleFactor;
        return MathF.Min(damage, maxDamagePerHit);
    }

    private bool HitsFlank(Transform other, IReadOnlyList<ContactPoint> points)
    {
        foreach (var point in points)
        {
            var local = other.InverseTransformPoint(point.Point);
            if (MathF.Abs(local.X) > sideThreshold && MathF.Abs(local.Z) < safeZoneZLimit)
            {
                Log.Info("Side collision detected in safe zone - no damage applied");
                return true;
            }
        }
        return false;
    }

    public void OnEvent(NetEvent netEvent)
    {
        if (netEvent.Code is not (GameKeys.Events.DAMAGE_EVENT_CODE or GameKeys.Events.HEALTH_SYNC_EVENT_CODE or GameKeys.Events.DESTROY_EVENT_CODE)) return;
        if (netEvent.Content is not object?[] payload || payload is not [int viewId, ..] || _photonView is null || viewId != _photonView.ViewId) return;

        switch (netEvent.Code)
        {
            case GameKeys.Events.DESTROY_EVENT_CODE:
                // A copy that reached 0 may announce the wreck too; anyone else is heard only
                // when this copy agrees that the vehicle is out of hit points.
                if (_photonView.IsFromOwner(netEvent.Sender) || _currentHealth <= 0) _isDestroyed = true;
                else Refuse(netEvent, "it does not own the vehicle, whose hit points are left");
                break;
            case GameKeys.Events.HEALTH_SYNC_EVENT_CODE:
                if (!_photonView.IsFromOwner(netEvent.Sender)) Refuse(netEvent, "it does not own the vehicle");
                else if (payload is not [_, float health] || !float.IsFinite(health)) Refuse(netEvent, "its hit points are not a finite float");
                else ApplyHealth(Math.Clamp(health, 0, _vehicleHealth));
                break;
            case GameKeys.Events.DAMAGE_EVENT_CODE:
                if (!IsOwner) return;
                if (netEvent.Sender.Actor != Session.Client?.LocalPlayer.ActorNumber) Refuse(netEvent, "damage is reported only by the owner's own client");
                else if (payload is not [_, float damage] || !float.IsFinite(damage) || damage <= 0) Refuse(netEvent, "its damage is not a finite float above 0");
                else ApplyDamage(damage);
                break;
        }
    }

    /// <summary>Refills the hit points and tells every client; a wreck stays a wreck.</summary>
    public void HealToFull()
    {
        _currentHealth = _vehicleHealth;
        UpdateUI(_currentHealth);
        if (IsOwner) RaiseLocalHealthChanged(_currentHealth);
        SendHealth();
    }

    public void UpdateUI(float currentHealth)
    {
        if (hpSlider.IsAlive()) hpSlider.Value = currentHealth;
    }

    public void ExecuteVehicleDestroy() => _isDestroyed = true;

    private void ApplyDamage(float damage)
    {
        _currentHealth = MathF.Max(_currentHealth - damage, 0);
        CheckDeath();
        SendHealth();
    }

    private void ApplyHealth(float health)
    {
        _currentHealth = health;
        UpdateUI(health);
        var watched = ObserverCameraManager.IsObserverModeStatic
            && ObserverCameraManager.CurrentObservedActorStatic == _photonView!.OwnerActor;
        if (IsOwner || watched) RaiseLocalHealthChanged(health);
    }

    private void CheckDeath()
    {
        if (_currentHealth > 0 || _isDestroyed) return;
        _currentHealth = 0;
        if (InRoom) Session.RaiseEvent(GameKeys.Events.DESTROY_EVENT_CODE, new object[] { _photonView!.ViewId }, EventReceivers.All, reliable: true);
        _isDestroyed = true;
        if (!IsOwner || _photonView!.OwnerPlayer is not { } owner) return;
        if (PlayerStatusManager.Instance is { } status && status.IsPlayerActive(owner.ActorNumber))
            status.SetPlayerGameKeys(owner.ActorNumber, (GameKeys.Player.ELIMINATED, true));
    }

    private void SendHealth()
    {
        if (InRoom) Session.RaiseEvent(GameKeys.Events.HEALTH_SYNC_EVENT_CODE, new object[] { _photonView!.ViewId, _currentHealth }, EventReceivers.All, reliable: true);
    }

    private static void RaiseLocalHealthChanged(float health) =>
        HandlerInvoker.Invoke(LocalHealthChanged, nameof(LocalHealthChanged), h => ((Action<float>)h)(health));

    private void Refuse(NetEvent netEvent, string why) =>
        Log.Warning($"{Owner.Name}: event {netEvent.Code} from actor {netEvent.Sender.Actor} refused: {why}.");
}
