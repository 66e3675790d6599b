namespace Abductory.Engine.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run on their own, after the parallel ones: with other games
/// running beside them the runtime's own one-off work (recompiling a hot method) can land in the count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
