namespace PebbleStorm.Logic.Tests;

/// <summary>
/// Tests that count the bytes a stretch of frames allocates. They run alone, with no other test at the
/// same time, so nothing else the process does meanwhile can show up in their count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
