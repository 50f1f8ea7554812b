using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentBuilder;

/// <summary>One build of the package's archives: the hand-written content, the generated art and sound, and the game-logic module.</summary>
public static class ContentBuild
{
    public static ContentSet Collect(string contentDir, string logicModulePath)
    {
        var set = new ContentSet();
        ContentSources.AddAll(set, contentDir);
        BrickArt.Generate(set);
        IconArt.Generate(set);
        UiSkinArt.Generate(set);
        BackgroundArt.Generate(set);
        set.Add(URL.AssemblyFolder, URL.ScriptAssemblyBundleName, ContentKind.Bytes, File.ReadAllBytes(logicModulePath));
        return set;
    }
}
