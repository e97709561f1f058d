// Tests that run the whole shipped game share its scene singletons and the level screen's process-wide choice,
// and some are heavy: they run on their own, after the parallel tests.
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeGame
{
    public const string Name = "the whole game, alone";
}
