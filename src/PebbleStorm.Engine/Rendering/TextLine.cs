namespace PebbleStorm.Engine.Rendering;

/// <summary>One laid-out line: a range of the text (without its line break or the spaces it ends with) and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
