namespace PebbleStorm.Logic.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates. A collection started by any thread spoils the count of the
/// frames it crosses (see <see cref="AllocationMeter"/>), and games running beside them would start many, so
/// these run alone, with no other test at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
