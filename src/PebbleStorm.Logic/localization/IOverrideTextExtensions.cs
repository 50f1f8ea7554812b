using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Localization;

public static class IOverrideTextExtensions
{
    /// <summary>The text of the label's <see cref="IOverrideText"/> component when it has one, else the label's own text.</summary>
    public static string GetOverrideText(this Label label) =>
        label.GetComponent<IOverrideText>() is { } o ? o.overrideText : label.Text;

    public static void SetOverrideText(this Label label, string text)
    {
        if (label.GetComponent<IOverrideText>() is { } o) o.overrideText = text;
        else label.Text = text;
    }
}
