using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Rules;

/// <summary>The game's brick assets: the "Bricks/{0}" templates of the archive "UI/Bricks", the effects and the score labels of "UI/Effects".</summary>
public sealed class ArchiveBrickAssets : IBrickAssets
{
    public Node? LoadBrick(Scene scene, string typeName) => ResourceManager.Of(scene).LoadPrefab("UI", "Bricks/" + typeName, null);

    public UIEffect? LoadEffect(string effectName, Node parent) => EffectLoader.LoadUIEffect(effectName, parent);

    public ScoreEffect? LoadScoreLabel(string labelName, Node parent) => UIPrefabHelper.LoadEffect<ScoreEffect>(labelName, parent);
}
