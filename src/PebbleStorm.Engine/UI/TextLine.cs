namespace PebbleStorm.Engine.UI;

/// <summary>One line of a label's text: <see cref="Length"/> characters from <see cref="Start"/>, <see cref="Width"/> canvas units wide.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
