namespace PebbleStorm.Engine.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with one minus sign allowed as the first character.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with one minus sign allowed as the first character.</summary>
    DecimalNumber,
    /// <summary>The letters A-Z and a-z and the digits 0-9.</summary>
    Alphanumeric,
    /// <summary>The digits 0-9 only, no sign: counts and quantities.</summary>
    Digits,
}
