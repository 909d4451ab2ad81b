namespace Thornvale.Server.Tests;

/// <summary>Tests that load a board from the menu set the hand-over between scenes (statics of the whole process on
/// purpose): they run one at a time, after the tests that run in parallel.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class HandOverCollection
{
    public const string NAME = "hand-over between scenes";
}
