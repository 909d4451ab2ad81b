/*
 * Checks that a component's failure reaches the log as exception types without the message text,
 * which may hold secrets. One object fails both in Update and in a routine; the test steps the
 * host and searches the lines it logged.
 */
using System.Collections;

namespace Thornvale.Engine.Tests;

public sealed class FailureLogTests
{
    private const string SECRET = "tok-5f2a9c";

    [Fact]
    public void A_failing_update_or_routine_is_logged_by_type_and_stack_never_by_its_message()
    {
        // With throwing switched off, the host logs a failure and carries on, so both failures can
        // be collected.
        using var host = new HeadlessHost(new HeadlessOptions { ThrowOnComponentErrors = false });
        host.World.Build(() =>
        {
            var leaky = new GameObject("leaky").AddComponent<Leaky>();
            leaky.StartRoutine(leaky.Fails());
        });
        host.Step(2);

        var failures = host.LogLines.Where(l => l.Contains("failed", StringComparison.Ordinal)).ToList();
        Assert.Contains(failures, l => l.StartsWith("Update of Leaky on 'leaky' failed", StringComparison.Ordinal));
        Assert.Contains(failures, l => l.StartsWith("Routine on 'leaky' failed", StringComparison.Ordinal));
        Assert.All(failures, l =>
        {
            Assert.Contains("System.InvalidOperationException", l);
            Assert.Contains("<- System.FormatException", l);
        });
        Assert.DoesNotContain(host.LogLines, l => l.Contains(SECRET, StringComparison.Ordinal));
    }

    private sealed class Leaky : Component
    {
        public override void Update() => throw Wrapped();

        public IEnumerator Fails()
        {
            // The routine fails only after this yield, when a frame resumes it.
            yield return null;
            throw Wrapped();
        }

        /// <summary>
        /// The secret is in the outer and the inner message, so logging either one fails the test.
        /// </summary>
        private static Exception Wrapped() =>
            new InvalidOperationException("could not read " + SECRET, new FormatException("'" + SECRET + "' is no literal"));
    }
}
