using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Battle;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// Where a brick's node, its effects and its floating score come from. The game loads them from the packed
/// archives (<see cref="ArchiveBrickAssets"/>); a run without archives, such as a unit test, gives the brick
/// pools its own small templates through <see cref="BrickPool.Assets"/>.
/// </summary>
public interface IBrickAssets
{
    /// <summary>A new instance in <paramref name="scene"/> of the brick template named after the brick type ("BrickRed", "BrickMirrorRed"), without a parent.</summary>
    Node? LoadBrick(Scene scene, string typeName);

    /// <summary>A new one-shot effect (for example "UI_boomred") under <paramref name="parent"/>.</summary>
    UIEffect? LoadEffect(string effectName, Node parent);

    /// <summary>A new floating score label (for example "RedScoreEffect") under <paramref name="parent"/>.</summary>
    ScoreEffect? LoadScoreLabel(string labelName, Node parent);
}
