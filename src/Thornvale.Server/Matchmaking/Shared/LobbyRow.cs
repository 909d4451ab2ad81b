namespace Thornvale.Server.Matchmaking.Shared;

/// <summary>A shared queue or room as its row and seats stand: <see cref="State"/> is Open, Starting or Started.</summary>
internal sealed record LobbyRow(long Id, int Board, string? Password, long? HostAccount, long OpenedAt, string State, long Version,
    long? RetryAt, string? StartId, long? StartLease, string? Started, IReadOnlyList<SeatRow> Seats)
{
    public const string OPEN = "Open";
    public const string STARTING = "Starting";
    public const string STARTED = "Started";

    public bool IsRoom => Password is not null;

    public bool IsFull => Seats.Count >= GameRole.MatchDirectory.SEATS;

    public IEnumerable<SeatRow> Members => Seats.Where(s => s.AccountId is not null);
}
