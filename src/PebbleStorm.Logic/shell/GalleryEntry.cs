using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Shell;

/// <summary>One component of the <see cref="Gallery"/>: its name (the name of the node it opens) and how to open it alone.</summary>
public sealed record GalleryEntry(string Name, Action<Scene> Open);
