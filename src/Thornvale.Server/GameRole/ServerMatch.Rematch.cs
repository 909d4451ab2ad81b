using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Server.GameRole;

// The rematch offer of a match that ended with a winner: every person of the match may accept within
// REMATCH_SECONDS of the end; one decline, one person leaving or the time running out closes it for all. Once all
// accepted, the match asks its directory for the new match and stays until the answer came, so the offer's end
// reaches every device. All of it runs on the match's thread, in the match's own time.
public sealed partial class ServerMatch
{
    /// <summary>Seconds from the end of a match in which every person must accept its rematch.</summary>
    public const double REMATCH_SECONDS = 30;

    private bool?[]? rematchAnswers;
    private string rematchState = "";
    private int? rematchBy;
    private ActiveMatchVM? rematchMatch;

    /// <summary>Whether the match was a quick game (its rematch pays the fee again).</summary>
    public bool QuickGame { get; init; }

    /// <summary>The fee each person pays for this match's rematch (a quick game's price; 0 for a friend room).</summary>
    internal int RematchFee { get; init; }

    /// <summary>Asked once, on the match's thread, when every person accepted the rematch: start the new match and
    /// post its outcome back (<see cref="RematchStarted"/> or <see cref="RematchFailed"/>).</summary>
    internal Action<ServerMatch>? RematchAgreed { get; set; }

    /// <summary>The offer's state: open, starting, or how it closed; empty before the match ended with a winner.</summary>
    public string RematchState => rematchState;

    /// <summary>The rematch once it started.</summary>
    public ActiveMatchVM? Rematch => rematchMatch;

    private bool RematchPending => rematchState is RematchVM.OPEN or RematchVM.STARTING;

    private double RematchClosesAt => endedAt + REMATCH_SECONDS;

    private void OpenRematch()
    {
        if (rematchAnswers is not null || !Seats.Any(s => !s.IsBotSeat))
            return;
        rematchAnswers = new bool?[Seats.Count];
        rematchState = RematchVM.OPEN;
        AnnounceRematch();
    }

    /// <summary>A person's answer. Only a person of this match counts, once, while the offer is open; anything else
    /// is answered with the offer as it stands.</summary>
    internal void AnswerRematch(int seat, bool accept)
    {
        if (rematchAnswers is null || seat < 0 || seat >= Seats.Count || Seats[seat].IsBotSeat)
        {
            logger.LogInformation("match {Match}: rematch answer of seat {Seat} dropped: {Why}", Id, seat, rematchAnswers is null ? "no offer" : "not a person's seat");
            if (seat >= 0 && seat < Seats.Count)
                Send(seat, RematchMessage(seat));
            return;
        }

        if (rematchState == RematchVM.OPEN && now >= RematchClosesAt)
            CloseRematch(RematchVM.TIMED_OUT, null);
        if (rematchState != RematchVM.OPEN || rematchAnswers[seat] is not null)
        {
            // Late, twice, or after the offer closed: changes nothing, and the device hears how it stands.
            Send(seat, RematchMessage(seat));
            return;
        }

        if (!accept)
        {
            logger.LogInformation("match {Match}: seat {Seat} declined the rematch", Id, seat);
            CloseRematch(RematchVM.DECLINED, seat);
            return;
        }

        rematchAnswers[seat] = true;
        logger.LogInformation("match {Match}: seat {Seat} accepted the rematch", Id, seat);
        if (Seats.Where(s => !s.IsBotSeat).All(s => rematchAnswers[s.Index] == true))
        {
            rematchState = RematchVM.STARTING;
            AnnounceRematch();
            RematchAgreed?.Invoke(this);
            return;
        }

        AnnounceRematch();
    }

    /// <summary>The new match started: every person hears where it is.</summary>
    internal void RematchStarted(ActiveMatchVM match)
    {
        if (rematchState != RematchVM.STARTING)
            return;
        rematchMatch = match;
        rematchState = RematchVM.STARTED;
        logger.LogInformation("match {Match}: rematch {Rematch} started", Id, match.PlayerId);
        AnnounceRematch();
    }

    /// <summary>The new match could not start (<see cref="RematchVM.NO_GOLD"/> or <see cref="RematchVM.FAILED"/>).</summary>
    internal void RematchFailed(string why)
    {
        if (rematchState != RematchVM.STARTING)
            return;
        rematchState = why;
        logger.LogInformation("match {Match}: the rematch did not start: {Why}", Id, why);
        AnnounceRematch();
    }

    // From the frame loop: the offer's time runs out.
    private void TickRematch()
    {
        if (rematchState == RematchVM.OPEN && now >= RematchClosesAt)
            CloseRematch(RematchVM.TIMED_OUT, null);
    }

    // A person's connection went while the offer was open: they are not there to play it.
    private void RematchSeatLeft(int seat)
    {
        if (rematchState == RematchVM.OPEN && rematchAnswers is not null && !Seats[seat].IsBotSeat)
        {
            logger.LogInformation("match {Match}: seat {Seat} left; no rematch", Id, seat);
            CloseRematch(RematchVM.LEFT, seat);
        }
    }

    private void CloseRematch(string state, int? by)
    {
        rematchState = state;
        rematchBy = by;
        AnnounceRematch();
    }

    private void AnnounceRematch()
    {
        foreach (var s in Seats)
            if (!s.IsBotSeat)
                Send(s.Index, RematchMessage(s.Index));
    }

    private ParsedMessage RematchMessage(int seat) => new(MessageType.Rematch, WireJson.Write(new RematchVM
    {
        State = rematchAnswers is null ? RematchVM.FAILED : rematchState,
        Fee = RematchFee,
        SecondsLeft = rematchState == RematchVM.OPEN ? (int)Math.Max(0, Math.Ceiling(RematchClosesAt - now)) : 0,
        Accepted = rematchAnswers?.Count(a => a == true) ?? 0,
        People = Seats.Count(s => !s.IsBotSeat),
        YouAccepted = rematchAnswers is not null && rematchAnswers[seat] == true,
        By = rematchBy,
        Match = rematchMatch,
    }));
}
