using Velkor.Net;

namespace Velkor.Extensions;

/// <summary>Typed reads of a property table that never fail: a missing table, key or type gives false and a neutral value.</summary>
public static class HashtableExtensions
{
    public static bool TryGetBool(this IReadOnlyPropertyTable? table, string key, out bool value)
    {
        if (table is not null && table.TryGetValue(key, out var stored) && stored is bool flag)
        {
            value = flag;
            return true;
        }
        value = false;
        return false;
    }

    public static bool TryGetString(this IReadOnlyPropertyTable? table, string key, out string value)
    {
        if (table is not null && table.TryGetValue(key, out var stored) && stored is string text)
        {
            value = text;
            return true;
        }
        value = "";
        return false;
    }
}
