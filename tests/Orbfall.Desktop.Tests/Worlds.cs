namespace Orbfall.Desktop.Tests;

/// <summary>The engine's facades reach the one running world, so the tests that make a world run one at a time.</summary>
[CollectionDefinition(Collection, DisableParallelization = true)]
public sealed class Worlds
{
    public const string Collection = "worlds";
}
