namespace Thornvale.Tests.Support;

/// <summary>Window tests that send input to the display: they run alone, as another test's window could lie on top
/// and take the pointer.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class AloneOnDisplayCollection
{
    public const string NAME = "alone on the display";
}
