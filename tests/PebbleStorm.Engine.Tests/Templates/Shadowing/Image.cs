using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tests.Templates.Shadowing;

/// <summary>A game component that happens to share its class name with the engine's image.</summary>
public sealed class Image : Component { }
