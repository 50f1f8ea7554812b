using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Widgets;

/// <summary>An area that catches the pointer over its rectangle and draws nothing (the window draws only images, labels and effects).</summary>
public sealed class InvisibleGraphic : Graphic
{
}
