namespace Velkor.Net;

/// <summary>How a message travels: operations reliable and ordered, state streams unreliable but never older than what arrived.</summary>
public enum Delivery : byte
{
    ReliableOrdered = 0,
    UnreliableSequenced = 1,
}
