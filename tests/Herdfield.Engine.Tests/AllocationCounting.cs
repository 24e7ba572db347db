namespace Herdfield.Engine.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run on their own, after the parallel ones: a
/// neighbour churning the heap at the same time was seen to show up in those counts.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "allocation counting";
}
