namespace Velkor.Engine.Application;

/// <summary>Hands a checked web address to whatever shows it to the user.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the address could not be handed over.</summary>
    bool Open(Uri url);
}
