using Velkor.Engine;

namespace Velkor;

/// <summary>The rule every registered service keeps at creation: the first copy registers, a later one removes itself.</summary>
internal static class ServiceRegistration
{
    /// <summary>
    /// Whether <paramref name="self"/> may register itself. While another live copy is
    /// registered, destroys <paramref name="self"/>'s whole object and answers false.
    /// </summary>
    public static bool MayRegister<T>(this T self, T? registered) where T : Component
    {
        if (!registered.IsAlive() || ReferenceEquals(registered, self)) return true;
        self.World.Destroy(self.Owner);
        return false;
    }
}
