/*
 * Signs players up and in, and issues new colour codes. Sign-up and log-in answer with a fresh
 * session token, whose hash alone goes to the store; a later token request looks that hash up and
 * binds the connection to the account. The handlers that hash a colour code first ask the peer for
 * admission, then take a slot from the shared hashing gate, and only then do the costly work.
 * Log-in also runs between the lockout's begin and success calls.
 */
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Social;

/// <summary>Sign-up, log-in, token authentication and new colour codes.</summary>
public sealed partial class SocialHandlers
{
    public const string NAME_TAKEN = "That name is taken. Please choose another one.";
    /// <summary>
    /// One text for an unknown name and for a wrong code, so the answer does not tell which of the
    /// two it was.
    /// </summary>
    public const string WRONG_LOGIN = "Wrong name or password.";

    private async Task SignUpAsync(RequestContext ctx)
    {
        // Yields the trimmed, composed name, so " Ana " is stored as "Ana". Log-in passes its name
        // through the same check and so looks up the same form.
        string? error = AccountNameRules.Check(ctx.Content, out string name);
        if (error is not null)
        {
            logger.LogInformation("social: sign-up of {Peer} refused: {Error}", ctx.Peer, error);
            ctx.Reply(new StatusResponse { OK = false, Message = error });
            return;
        }

        // Admission is asked only after the name has passed, so a mistyped name uses none of the
        // peer's costly requests.
        if (!ctx.Peer.TryAdmitCostly())
        {
            ctx.Reply(new StatusResponse { OK = false, Message = TOO_MANY });
            return;
        }

        // A null slot is answered at once as busy. A slot taken is held until the method ends, on
        // failure too, because of the using declaration.
        using var slot = hashing.TryEnter();
        if (slot is null)
        {
            Busy(ctx);
            return;
        }

        // The hash comes before the name is looked at, so a taken name is answered no sooner than a free one.
        string token = SessionTokens.NewToken();
        string code = ColourCodes.NewCode();
        var codeHash = await slot.HashAsync(code).ConfigureAwait(false);
        // No lookup goes before this: the store alone decides whether the name is free and returns
        // null if it is taken. Account, first token and starting gold go in one call, so no
        // separate step can fail between them.
        var account = await store.CreateAccountAsync(new NewAccount(name, codeHash, SessionTokens.Hash(token), TokenExpiry, settings.Gold.Starting), ctx.Cancellation).ConfigureAwait(false);
        if (account is null)
        {
            ctx.Reply(new StatusResponse { OK = false, Message = NAME_TAKEN });
            return;
        }

        logger.LogInformation("social: {Peer} signed up account {Id}", ctx.Peer, account.Id);
        // The only time the plain code is sent for this account's first colour code; the store was
        // given its hash.
        ctx.Reply(new StatusResponse { OK = true, Message = token, Data = code });
    }

    private async Task LoginAsync(RequestContext ctx)
    {
        if (!WireJson.TryRead<PlayerLogin>(ctx.Content, out var login, out string? error) || login is null)
        {
            Dropped(ctx, error ?? "no log-in record");
            return;
        }

        if (!ctx.Peer.TryAdmitCostly())
        {
            ctx.Reply(new StatusResponse { OK = false, Message = TOO_MANY });
            return;
        }

        using var slot = hashing.TryEnter();
        if (slot is null)
        {
            Busy(ctx);
            return;
        }

        // A text that is no valid name can belong to no account: its failures count under one key.
        string name = AccountNameRules.Check(login.User, out string valid) is null ? valid : "";
        // From here the attempt already counts as a failure, so the wrong-code path below records
        // nothing, and an exception before SucceededAsync leaves it counted. Admission and slot
        // come earlier, so a request refused as busy is not counted.
        var attempt = await lockout.BeginAsync(name, ctx.Peer.Address, ctx.Cancellation).ConfigureAwait(false);
        if (attempt.LockedUntil is { } until)
        {
            logger.LogInformation("social: log-in of {Peer} refused: locked out", ctx.Peer);
            ctx.Reply(new StatusResponse { OK = false, Message = lockout.LockedMessage(until) });
            return;
        }

        // An unknown name is checked against a dummy of the same cost, so its answer takes as long.
        var account = name.Length == 0 ? null : await store.FindAccountByNameAsync(name, ctx.Cancellation).ConfigureAwait(false);
        // Must return false when the stored code is null: the account! further down relies on it.
        if (!await slot.VerifyAsync(login.Password, account?.ColourCode).ConfigureAwait(false))
        {
            logger.LogInformation("social: log-in of {Peer} refused: wrong name or colour code", ctx.Peer);
            ctx.Reply(new StatusResponse { OK = false, Message = WRONG_LOGIN });
            return;
        }

        // Older tokens stay valid until they expire or the colour code changes: other devices stay signed in.
        string token = SessionTokens.NewToken();
        // Takes back the failure counted by BeginAsync and clears the name's others. It runs
        // before the token is stored, so a failing token write does not leave a correct code
        // counted as a failure.
        await lockout.SucceededAsync(attempt, name, ctx.Cancellation).ConfigureAwait(false);
        await store.AddTokenAsync(account!.Id, SessionTokens.Hash(token), TokenExpiry, ctx.Cancellation).ConfigureAwait(false);
        logger.LogInformation("social: {Peer} logged in to account {Id}", ctx.Peer, account.Id);
        ctx.Reply(new StatusResponse { OK = true, Message = token });
    }

    private void Busy(RequestContext ctx)
    {
        logger.LogWarning("social: {Kind} of {Peer} refused: too many colour codes waiting to be hashed", ctx.Message.Type, ctx.Peer);
        ctx.Reply(new StatusResponse { OK = false, Message = BUSY });
    }

    /// <summary>
    /// Binds the connection to the account that owns the token, or signs it out when there is none.
    /// The reply is the player's info on success and a refusal otherwise.
    /// </summary>
    private async Task TokenAuthAsync(RequestContext ctx)
    {
        string token = ctx.Content;
        // An implausible text is neither hashed nor looked up; it falls into the same refusal as
        // an unknown token.
        byte[]? tokenHash = SessionTokens.IsPlausible(token) ? SessionTokens.Hash(token) : null;
        var account = tokenHash is null ? null : await store.FindAccountByTokenAsync(tokenHash, ctx.Cancellation).ConfigureAwait(false);
        if (account is null)
        {
            // A refused token also ends a sign-in this connection already had, and matchmaking is
            // told so that both agree.
            ctx.Peer.SignOut();
            if (Matchmaking is not null)
                await Matchmaking.SignedOutAsync(ctx.Peer).ConfigureAwait(false);
            logger.LogInformation("social: token of {Peer} refused", ctx.Peer);
            ctx.Reply(Refused());
            return;
        }

        // The hash is kept on the peer because RequestPasswordAsync later names it as the one
        // session to spare.
        ctx.Peer.SignIn(account.Id, tokenHash!);
        await store.MarkSeenAsync(account.Id, ctx.Cancellation).ConfigureAwait(false);
        logger.LogInformation("social: {Peer} authenticated as account {Id}", ctx.Peer, account.Id);
        var info = ToPlayerInfo(account);
        // Stays null when matchmaking is absent, as when no active match is found.
        info.ActiveGame = Matchmaking is { } matchmaking ? await matchmaking.FindActiveMatchAsync(account.Id, ctx.Cancellation).ConfigureAwait(false) : null;
        ctx.Reply(info);
        if (Matchmaking is not null)
            await Matchmaking.SignedInAsync(ctx.Peer, account.Id).ConfigureAwait(false);
    }

    /// <summary>
    /// A new colour code: the old one stops working, and every other session of the account ends, so a
    /// lost device loses its access; the asking session stays signed in.
    /// </summary>
    private async Task RequestPasswordAsync(RequestContext ctx)
    {
        if (await CurrentAccountAsync(ctx).ConfigureAwait(false) is not { } account)
        {
            return;
        }

        // The reply's content is the code itself, so a refusal can only go unanswered.
        if (!ctx.Peer.TryAdmitCostly())
        {
            Dropped(ctx, "too many costly requests");
            return;
        }

        using var slot = hashing.TryEnter();
        if (slot is null)
        {
            Dropped(ctx, "too many colour codes waiting to be hashed");
            return;
        }

        string code = ColourCodes.NewCode();
        var codeHash = await slot.HashAsync(code).ConfigureAwait(false);
        // Passes the asking session's token hash along with the new code, so the store can tell
        // that session from the others. False means no account was there to change, and the new
        // code is then never sent.
        if (!await store.ReplaceColourCodeAsync(account.Id, codeHash, ctx.Peer.TokenHash, ctx.Cancellation).ConfigureAwait(false))
        {
            Dropped(ctx, "the account is gone");
            return;
        }

        // Announced only after the store has accepted the change, with the same token hash as the
        // exception, so a failed replacement ends no session.
        Revocations?.Announce(account.Id, ctx.Peer.TokenHash);
        logger.LogInformation("social: {Peer} got a new colour code for account {Id}", ctx.Peer, account.Id);
        ctx.Reply(code);
    }
}
