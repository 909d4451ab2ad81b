using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Telemetry;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const float ROLL_MATCHED_WAIT = 3f;
    public const float NEW_PAWN_WAIT = 2f;

    private void ClaimHouse(PlayerPawnCtrl mover)
    {
        var pos = mover.Transform.Position;
        var target = TileAtWorld(pos.X, pos.Z)?.claimTarget;
        if (target is null || target.OwnedByPlayer == mover.Team)
        {
            EndTurn();
            return;
        }

        actionRunning = true;
        target.Claim(mover.Team, 0, nextCTData);
    }

    /// <summary>A tower roll matched with more to go: the same pawn plays again after a short pause.</summary>
    private void OnRollMatched()
    {
        lastTurnRoll = 6;
        StartRoutine(RollMatchedET());
    }

    public IEnumerator RollMatchedET()
    {
        int turn = turnSerial;
        PawnOnTurn.SetState("Claim");
        yield return new WaitForSeconds(ROLL_MATCHED_WAIT);
        // A turn closed meanwhile must not be closed again: that would skip the next pawn.
        if (turn == turnSerial)
            EndTurn();
    }

    /// <summary>A building has a new owner: the tower ends the match, a house spawns a pawn.</summary>
    public void OnTargetClaimedFor(ClaimTarget target)
    {
        var mover = PawnOnTurn;
        mover.SetState("Claim");
        if (target.finishClaim)
        {
            Analytics.LogEvent(World, MatchEvent, "ended", 1);
            ForceMatchEnd();
            return;
        }

        SpawnPawn(mover.Team, target.SpawnX, target.SpawnZ);
        StartRoutine(SpawnNewPawn(target));
    }

    public IEnumerator SpawnNewPawn(ClaimTarget target)
    {
        int turn = turnSerial;
        yield return new WaitForSeconds(NEW_PAWN_WAIT);
        if (turn == turnSerial)
            EndTurn();
    }

    /// <summary>Ends the match: victory music, the end camera, the winner on its stand, the end screen.</summary>
    public void ForceMatchEnd()
    {
        // A state asked for before the end may describe the board before the last turns: ask for the final one.
        bool askAgain = RefreshPending && IsOnline;
        if (refreshGSRoutine is not null)
        {
            StopRoutine(refreshGSRoutine);
            refreshGSRoutine = null;
        }

        if (gameEnded)
            return;
        gameEnded = true;
        if (askAgain)
            network?.RequestState();

        ShowEndAdvert();

        if (mainCamera?.GetComponent<AudioSource>() is { } music)
        {
            music.Loop = false;
            music.Clip = acWin;
            music.Play();
        }

        if (mainCamera is not null)
            mainCamera.Enabled = false;
        if (endCamera is not null)
            endCamera.Enabled = true;

        var winner = PawnOnTurn;
        winner.Transform.Position = InteractionsHelper.WINNER_STAND_POSITION;
        winner.Transform.Rotation = Angles.Euler(0f, InteractionsHelper.WINNER_STAND_ROT, 0f);
        winner.SetOnTurn(false);
        ui.ShowWinningScreen(winner.Team, goldWon);
    }
}
