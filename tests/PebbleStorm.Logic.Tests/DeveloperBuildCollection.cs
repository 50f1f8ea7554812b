namespace PebbleStorm.Logic.Tests;

/// <summary>
/// Tests that switch the build's developer flag (<c>Config.DevVersion</c>, one static for the whole process)
/// for their run. Every boot reads the flag, so these run alone, with no other test at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeveloperBuildCollection
{
    public const string Name = "Developer build";
}
