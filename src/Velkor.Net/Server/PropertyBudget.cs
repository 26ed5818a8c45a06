namespace Velkor.Net;

/// <summary>
/// Measures property tables and keeps them within the server's bounds, so that a room's join
/// snapshot always fits in one message.
/// </summary>
internal sealed class PropertyBudget(ServerSettings settings)
{
    // Measuring must not trip the message limit itself: a merged table may be larger than any one message.
    private readonly NetWriter _writer = new(settings.Limits with { MaxMessageBytes = int.MaxValue });

    public int Measure(PropertyTable table)
    {
        _writer.Reset();
        _writer.WriteTable(table);
        return _writer.Length;
    }

    /// <summary>Why a table of <paramref name="newBytes"/> replacing one of <paramref name="oldBytes"/> in a room is refused; null when it fits.</summary>
    public string? Refusal(int newBytes, int oldBytes, int roomBytes)
    {
        if (newBytes > settings.MaxPropertyBytesPerTable)
            return $"the properties would take {newBytes} bytes, more than the {settings.MaxPropertyBytesPerTable} allowed per table";
        var total = roomBytes - oldBytes + newBytes;
        if (total > settings.MaxPropertyBytesPerRoom)
            return $"the room's properties would take {total} bytes, more than the {settings.MaxPropertyBytesPerRoom} allowed per room";
        return null;
    }
}
