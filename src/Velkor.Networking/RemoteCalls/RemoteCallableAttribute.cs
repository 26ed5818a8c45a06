namespace Velkor.Networking;

/// <summary>
/// Marks an instance method of a behaviour that peers may run through its object's network view.
/// Only marked methods are ever looked up by a received name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallableAttribute : Attribute;
