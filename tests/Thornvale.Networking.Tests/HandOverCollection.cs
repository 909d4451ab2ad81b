namespace Thornvale.Networking.Tests;

/// <summary>Tests that set or read the hand-over between scenes (online mode, game server, tutorial flag: statics
/// of the whole process on purpose) run one at a time, after the tests that run in parallel.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class HandOverCollection
{
    public const string NAME = "hand-over between scenes";
}
