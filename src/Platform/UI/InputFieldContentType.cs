namespace Orvo.Platform.UI;

/// <summary>What an input field accepts from the keyboard.</summary>
public enum InputFieldContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with a minus sign only as the first character.</summary>
    IntegerNumber,
}
