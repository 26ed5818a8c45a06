namespace Velkor.Engine;

/// <summary>
/// Base of everything that lives in a <see cref="World"/> and can be destroyed. A destroyed
/// object stays a valid .NET reference, so the one rule for "is it still there" is
/// <see cref="EngineObjectExtensions.IsAlive"/>: registries, caches and statics test with it.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the deferred destroy has run (or the world was torn down).</summary>
    public bool IsDestroyed { get; private protected set; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness test: false for null and for a destroyed object.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
