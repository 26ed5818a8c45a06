using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Engine.Randomness;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Puts a new car in the place of a player's own car, in the one safe order: the caller has made
/// sure the new car can be made (<see cref="CanMake"/>); then the old car is destroyed and the new
/// one made at its pose, so the two never stand together; when the service refuses the new car,
/// the arena's default vehicle is made instead, and when it refuses that too, the old car's own
/// model again, so the player is not left without one. The new
/// car drives on with the old one's speed and spin and blinks invulnerable for a moment; the
/// owner's client shows the effect of the change just ahead of it.
/// </summary>
internal static class VehicleReplacement
{
    public const float EffectAhead = 5;
    public const float EffectSeconds = 1;

    /// <summary>What a change makes and shows.</summary>
    /// <param name="Template">The new car's template.</param>
    /// <param name="Slot1">The second slot of its instantiation data, after the colour.</param>
    /// <param name="Fallback">The arena's default vehicle, made when the new car is refused; with none, or when it is refused too, the old car's model is made again.</param>
    /// <param name="Effect">The template of the effect shown at the change; none shows nothing.</param>
    /// <param name="BlinkSeconds">How long the new car blinks invulnerable.</param>
    /// <param name="LogName">Who logs the fallback.</param>
    public sealed record Change(string Template, object? Slot1, VehiclePrefabSet? Fallback, string? Effect, float BlinkSeconds, string LogName);

    public static bool CanMake(NetworkSession session, string template) => session.CanInstantiate(template);

    /// <summary>Replaces <paramref name="old"/> as <paramref name="change"/> says; the new car, or null when none could be made.</summary>
    public static SceneObject? Replace(NetworkSession session, SceneObject old, Change change)
    {
        var body = old.GetComponent<RigidBody>();
        var velocity = body?.Velocity ?? Vector3.Zero;
        var spin = body?.AngularVelocity ?? Vector3.Zero;
        var position = old.Transform.Position;
        var rotation = old.Transform.Rotation;
        var color = ColorIndexFor(session.World, change.Template);
        var oldView = old.GetComponent<NetworkView>();
        var oldColor = oldView?.InstantiationData is [var slot0, ..] ? slot0 : 0;

        session.Destroy(old);
        var replacement = session.Instantiate(change.Template, position, rotation, [color, change.Slot1])
            ?? MakeDefault(session, position, rotation, change)
            ?? MakePrevious(session, oldView?.TemplateName, oldColor, position, rotation, change);
        ShowEffect(session.World, change.Effect, position, rotation);
        if (replacement is null) return null;
        if (replacement.GetComponent<NetworkView>() is { IsMine: true } view)
            view.Call(VehicleCollisionController.StartBlinkCall, RemoteCallTarget.AllBuffered, change.BlinkSeconds);
        if (replacement.GetComponent<RigidBody>() is { } newBody)
        {
            newBody.Velocity = velocity;
            newBody.AngularVelocity = spin;
        }
        return replacement;
    }

    /// <summary>A colour drawn from the template's variants, or 0 when it has none.</summary>
    public static int ColorIndexFor(World world, string template) =>
        world.Templates.Load(template)?.GetComponent<NetworkedVehicleColor>()?.colorSet is { Count: > 0 } colors
            ? SeededRandom.Range(0, colors.Count)
            : 0;

    private static SceneObject? MakeDefault(NetworkSession session, Vector3 position, Quaternion rotation, Change change)
    {
        if (change.Fallback is not { multiplayerPrefabName.Length: > 0 } fallback) return null;
        Log.Warning($"[{change.LogName}] The swapped-in vehicle was refused; '{fallback.multiplayerPrefabName}' takes its place.");
        return session.Instantiate(fallback.multiplayerPrefabName, position, rotation, [fallback.defaultColorIndex, change.Slot1]);
    }

    private static SceneObject? MakePrevious(NetworkSession session, string? template, object? color, Vector3 position, Quaternion rotation, Change change)
    {
        if (string.IsNullOrEmpty(template))
        {
            Log.Error($"[{change.LogName}] The swapped-in vehicle was refused and nothing can take its place; the player has no vehicle.");
            return null;
        }
        Log.Warning($"[{change.LogName}] No default vehicle could take the swapped-in one's place; the old vehicle '{template}' is made again.");
        var again = session.Instantiate(template, position, rotation, [color, change.Slot1]);
        if (again is null) Log.Error($"[{change.LogName}] The old vehicle '{template}' was refused as well; the player has no vehicle.");
        return again;
    }

    private static void ShowEffect(World world, string? effectTemplate, Vector3 position, Quaternion rotation)
    {
        if (string.IsNullOrEmpty(effectTemplate)) return;
        var effect = world.Templates.Instantiate(effectTemplate, position + Vector3.Transform(Vector3.UnitZ, rotation) * EffectAhead, rotation);
        if (effect is not null) world.Destroy(effect, EffectSeconds);
    }
}
