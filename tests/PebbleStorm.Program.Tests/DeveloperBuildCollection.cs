namespace PebbleStorm.Program.Tests;

/// <summary>Tests that make this process a developer build for a while: they run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeveloperBuildCollection
{
    public const string Name = "Developer build";
}
