using System.Runtime.CompilerServices;

namespace Thornvale.Tests.Support;

/// <summary>A fact that needs a display and minutes of real time: it runs only where THORNVALE_SLOW_TESTS is 1
/// (<c>bash .ci/slow-tests</c> sets it and picks these tests by their trait), and is skipped elsewhere, CI's default
/// run included, with the reason in its name.</summary>
public sealed class SlowDisplayFactAttribute : FactAttribute
{
    public const string VARIABLE = "THORNVALE_SLOW_TESTS";

    /// <summary>The trait these tests carry: <c>dotnet test --filter Category=Slow</c>.</summary>
    public const string CATEGORY = "Slow";

    public SlowDisplayFactAttribute([CallerMemberName] string test = "")
    {
        Skip = Environment.GetEnvironmentVariable(VARIABLE) == "1" ? NoDisplay.Reason : $"slow: runs with {VARIABLE}=1, as bash .ci/slow-tests does";
        if (Skip is not null) DisplayName = $"{test} (skipped: {Skip})";
    }
}
