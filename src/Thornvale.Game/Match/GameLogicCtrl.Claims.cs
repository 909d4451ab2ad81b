using Thornvale.Engine;
using Thornvale.Game.Helpers;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const float ROLL_MATCHED_WAIT = 3f;
    public const float NEW_PAWN_WAIT = 2f;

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
