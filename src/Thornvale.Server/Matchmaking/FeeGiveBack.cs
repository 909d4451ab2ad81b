namespace Thornvale.Server.Matchmaking;

/// <summary>
/// A quick game's fee to give back after its match could not start. <see cref="Certain"/> is false when
/// the store failed while taking it, so whether it went through is unknown: the same fee is asked for
/// again first (its operation id makes that a no-op when it was taken), then given back.
/// </summary>
internal sealed record FeeGiveBack(long AccountId, string StartId, bool Certain)
{
    public DateTimeOffset NextTry { get; set; }
}
