using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>
/// Small brick templates built in memory: a node per brick with the named face parts of its colour, one-shot
/// effects and score labels. They stand for the archives so that the rules run without packed content.
/// </summary>
public sealed class InMemoryBrickAssets : IBrickAssets
{
    static readonly Dictionary<string, string[]> s_Parts = new()
    {
        ["BrickBlue"] = new[] { "Eye", "Hair" },
        ["BrickGray"] = new[] { "Eye1", "Eye2", "Mouth" },
        ["BrickGreen"] = new[] { "Mouth", "Eye" },
        ["BrickOrange"] = new[] { "Eye1", "Eye2", "Nose" },
        ["BrickPink"] = new[] { "Ear1", "Ear2", "Glass", "Nose", "Mouth" },
        ["BrickRed"] = new[] { "Eye1", "Eye2", "Mouth2" },
        ["BrickViolet"] = new[] { "Eye", "Mouth" },
        ["BrickWhite"] = new[] { "Face1", "Face2", "Nose" },
        ["BrickYellow"] = new[] { "EyeRoot", "Mouth" },
    };

    readonly HashSet<string> m_MissingParts;

    /// <param name="missingParts">part names left out of every template (to show how a face copes)</param>
    public InMemoryBrickAssets(params string[] missingParts) => m_MissingParts = new HashSet<string>(missingParts);

    /// <summary>Brick nodes made so far.</summary>
    public int BricksMade { get; private set; }

    public Node? LoadBrick(Scene scene, string typeName)
    {
        BricksMade++;
        var node = new Node(typeName, scene);
        if (!s_Parts.TryGetValue(typeName, out var parts)) return node;
        for (int i = 0; i < parts.Length; i++)
        {
            if (m_MissingParts.Contains(parts[i])) continue;
            var part = AddPart(node, parts[i], i);
            if (parts[i] == "EyeRoot")
            {
                AddPart(part, "Eye1", 1);
                AddPart(part, "Eye2", 2);
            }
        }
        return node;
    }

    static Node AddPart(Node parent, string name, int i)
    {
        var part = new Node(name, parent.Scene);
        part.SetParent(parent);
        part.LocalPosition = new Vector3(-6 + 4 * i, 5 - 3 * i, 0);
        part.LocalScale = new Vector3(1 + 0.1f * i, 1, 1);
        return part;
    }

    public UIEffect? LoadEffect(string effectName, Node parent)
    {
        var node = new Node(effectName, parent.Scene);
        node.SetParent(parent);
        return node.AddComponent<UIEffect>();
    }

    public ScoreEffect? LoadScoreLabel(string labelName, Node parent)
    {
        var node = new Node(labelName, parent.Scene);
        node.SetParent(parent);
        node.AddComponent<Label>();
        return node.AddComponent<ScoreEffect>();
    }
}
