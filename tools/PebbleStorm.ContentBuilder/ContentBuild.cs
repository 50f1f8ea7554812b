using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.ContentBuilder.Effects;
using PebbleStorm.ContentBuilder.Sound;
using PebbleStorm.Engine.Archives;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentBuilder;

/// <summary>One build of the package's archives: the hand-written content, the generated art and sound, and the game-logic module.</summary>
public static class ContentBuild
{
    public static ContentSet Collect(string contentDir, string logicModulePath)
    {
        var set = new ContentSet();
        ContentSources.AddAll(set, contentDir);
        AddGenerated(set);
        set.Add(URL.AssemblyFolder, URL.ScriptAssemblyBundleName, ArchiveObjectKind.Bytes, File.ReadAllBytes(logicModulePath));
        return set;
    }

    /// <summary>Everything drawn and synthesised by code: atlases, brick and effect templates, music and sound effects.</summary>
    public static void AddGenerated(ContentSet set)
    {
        BrickArt.Generate(set);
        IconArt.Generate(set);
        UiSkinArt.Generate(set);
        BackgroundArt.Generate(set);
        Scene2DArt.Generate(set);
        EffectTemplates.Generate(set);
        MusicSynth.Generate(set);
        EffectSounds.Generate(set);
    }
}
