namespace PebbleStorm.Logic.Localization;

/// <summary>A component that shows a label's localized text itself: localization reads and writes <see cref="overrideText"/> instead of the label's text.</summary>
public interface IOverrideText
{
    string overrideText { get; set; }
}
