namespace Velkor.Engine;

/// <summary>Companion components added (before the owner) whenever this component is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(params Type[] companions) : Attribute
{
    public IReadOnlyList<Type> Companions { get; } = companions;
}
