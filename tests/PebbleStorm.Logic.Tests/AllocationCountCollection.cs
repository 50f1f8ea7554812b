namespace PebbleStorm.Logic.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates. The count is the test thread's own, yet with other games
/// running beside it in the process a steady window now and then shows one allocation of a few kilobytes
/// that never appears when it runs alone, so these run alone, with no other test at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
