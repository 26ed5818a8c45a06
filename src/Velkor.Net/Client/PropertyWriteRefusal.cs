namespace Velkor.Net;

/// <summary>A property write the server refused; nothing of it was applied.</summary>
public sealed record PropertyWriteRefusal(int TargetActor, PropertyTable Properties, PropertyTable? Expected, short Code, string Message)
{
    public bool IsRoom => TargetActor == 0;
}
