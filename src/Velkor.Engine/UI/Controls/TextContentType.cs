namespace Velkor.Engine.UI;

/// <summary>Which typed characters a text input accepts.</summary>
public enum TextContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, and a minus sign at the start.</summary>
    IntegerNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
}
