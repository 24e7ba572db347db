namespace Herdfield.Game.Tests.Crowd;

/// <summary>The crowd match keeps static singletons (the match controller), so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CrowdCollection
{
    public const string Name = "Crowd";
}
