namespace Velkor.Net;

/// <summary>One-byte type tags of the closed list of values that travel on the wire.</summary>
internal enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Short = 4,
    Int = 5,
    Long = 6,
    Float = 7,
    Double = 8,
    String = 9,
    ByteArray = 10,
    IntArray = 11,
    FloatArray = 12,
    StringArray = 13,
    ObjectArray = 14,
    StringTable = 15,
    ByteTable = 16,
    Vector3 = 17,
    Vector4 = 18,
    Quaternion = 19,
}
