using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Rules;

/// <summary>The parking node of released bricks; it lives under the main canvas for the whole run.</summary>
public sealed class BrickPoolRoot : SceneSingleton<BrickPoolRoot>
{
    protected override void Awake()
    {
        base.Awake();
        var canvas = UIManager.Instance.MainCanvas;
        if (canvas != null) Node.SetParent(canvas.Node);
    }
}
