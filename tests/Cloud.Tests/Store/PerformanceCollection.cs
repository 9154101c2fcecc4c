namespace Nettlerun.Cloud.Tests;

/// <summary>Timing tests run alone so other tests do not skew them.</summary>
[CollectionDefinition(nameof(PerformanceTests), DisableParallelization = true)]
public sealed class PerformanceCollection
{
}
