namespace Velkor.Net;

/// <summary>Room property keys the service itself gives a meaning to.</summary>
public static class ReservedKeys
{
    /// <summary>The scene the master has loaded; only the master may write it.</summary>
    public const string CurrentScene = "curScn";
}
