namespace Velkor.Engine;

/// <summary>At most one component of this class per scene object; adding another returns the existing one.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class OnePerObjectAttribute : Attribute;
