/*
 * Shows the match controller's news about turns, the die, the view and fights on the HUD's
 * controls. BeginTurn and EndTurn are the two sides of a turn change: both call StopTurnEnding,
 * set the die's roll type, and end by freeing or blocking the die through SetUIBlocked.
 * SetPlayerData fills the banner and the turn strip, and SetFightRoll shows fight rolls that stay
 * until a turn outside fight mode hides them. The view mode stored by SetViewMode also decides
 * whether panning and wheel zoom work. Absent controls are skipped.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;

namespace Thornvale.Game.MatchUI;

/// <summary>What the match controller tells the HUD about turns, the die, the view and fights.</summary>
public sealed partial class UIManager
{
    public const string PICK_TARGET_SELF = "Pick enemy to attack";
    public const string PICK_TARGET_OTHER = "Enemy is picking target";

    /// <summary>The name a player has before an account gives one.</summary>
    public const string DEFAULT_PLAYER_NAME = "You";

    /// <summary>The local team may roll.</summary>
    public void BeginTurn(bool fightMode)
    {
        Init();
        StopTurnEnding();
        // A fight can span turn calls, so in fight mode the rolls already shown stay up.
        if (!fightMode) HideFightRolls();
        dice?.SetRolling(false);
        dice?.SetTypeOfRoll(TypeOfRoll.First);
        dice?.GameObject.SetActive(true);
        txtTurnCounter?.GameObject.SetActive(false);
        if (!fightMode) iconSleepTurn?.GameObject.SetActive(true);
        // This also hides the pick-target text, which SetViewMode shows only in ZoomedByGameFight.
        SetViewMode(GameViewMode.ZoomedByUser, true);
        SetUIBlocked(false);
    }

    /// <summary>Another team plays.</summary>
    public void EndTurn(bool fightMode)
    {
        Init();
        StopTurnEnding();
        if (!fightMode) HideFightRolls();
        // OnDiceRolled checks for this type: online, the end of an Enemy tumble sends no roll to
        // the server.
        dice?.SetTypeOfRoll(TypeOfRoll.Enemy);
        dice?.GameObject.SetActive(true);
        iconSleepTurn?.GameObject.SetActive(false);
        // EndTurn leaves the view mode alone, so the pick-target text has to be hidden here.
        txtPickFightTarget?.GameObject.SetActive(false);
        txtTurnCounter?.GameObject.SetActive(false);
        SetUIBlocked(true);
    }

    public void SetUIBlocked(bool isBlocked)
    {
        Init();
        dice?.Block(isBlocked);
    }

    /// <summary>Rolls on behalf of a bot or another player.</summary>
    public void TriggerRoll()
    {
        Init();
        dice?.SetRolling(true);
    }

    /// <summary>The local player is to roll for a fight.</summary>
    public void RollToKill()
    {
        Init();
        dice?.SetTypeOfRoll(TypeOfRoll.RollToKill);
    }

    public void ShowDieRoll(int face, bool tumble)
    {
        Init();
        if (tumble) dice?.Present(face);
        else dice?.SetManualRoll(face);
    }

    public void SetViewMode(GameViewMode mode, bool forSelf)
    {
        Init();
        currentViewMode = mode;
        // Both controls are turned on first, so a case below only has to hide what its mode lacks;
        // without this, one hidden by an earlier mode would stay hidden.
        iconWorld?.GameObject.SetActive(true);
        zoomControls?.GameObject.SetActive(true);
        if (txtPickFightTarget is not null)
        {
            txtPickFightTarget.GameObject.SetActive(mode == GameViewMode.ZoomedByGameFight);
            txtPickFightTarget.Content = forSelf ? PICK_TARGET_SELF : PICK_TARGET_OTHER;
        }
        switch (mode)
        {
            case GameViewMode.ZoomedByGame:
            case GameViewMode.ZoomedByGameFight:
                iconWorld?.GameObject.SetActive(false);
                break;
            case GameViewMode.ZoomedByUser:
                iconWorld?.Toggle(true);
                break;
            case GameViewMode.Default:
                iconWorld?.Toggle(false);
                zoomControls?.GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>The turn banner and the turn-order strip for pawn <paramref name="index"/> of <paramref name="instances"/>.</summary>
    public void SetPlayerData(PlayerPawnTeam data, List<PlayerPawnCtrl> instances, int index)
    {
        Init();
        // The game UI must not come back while the end screen is up, so it is opened only when
        // neither of the two shows.
        if (!(gameUI?.ActiveSelf ?? false) && !(endUI?.ActiveSelf ?? false))
        {
            gameUI?.SetActive(true);
            txtGameInit?.GameObject.SetActive(false);
        }
        if (imgAvatar is not null)
        {
            if (data.AvaIdx >= 0 && data.AvaIdx < avatars.Length) imgAvatar.Sprite = avatars[data.AvaIdx];
            else Log.Write($"No avatar {data.AvaIdx} for {data.Name}");
        }
        if (txtPlayerOnTurn is not null) txtPlayerOnTurn.Content = TurnBanner(data, Match?.PassAndPlay == true);
        ShowPassTurn(data);
        imgOffline?.GameObject.SetActive(data.IsDC);
        ShowMark(imgBannerMark, data.Team);
        // A disconnected player's banner takes the colour of Teams.None, while the strip below
        // keeps the team's own colour.
        if (imgPlayerOnTurn is not null)
            imgPlayerOnTurn.Color = InteractionsHelper.GetPlayerColorByIndex(data.IsDC ? Teams.None : data.Team).WithAlpha(BANNER_ALPHA);
        int count = instances.Count;
        for (int k = 0; k < turnImages.Count; k++)
        {
            bool shown = k < count;
            turnImages[k].GameObject.SetActive(shown);
            if (!shown) continue;
            // The strip starts at the pawn on turn and wraps: with 3 pawns and index 2 the images
            // show pawns 2, 0, 1. An empty list does not reach this modulo, because then no image
            // is shown. The index must not be negative.
            var team = instances[(index + k) % count].Team;
            turnImages[k].Color = InteractionsHelper.GetPlayerColorByIndex(team).WithAlpha(1f);
            ShowMark(turnMarks.ElementAtOrDefault(k), team);
        }
    }

    /// <summary>The default name is "You": its turn is "Your turn", not "You's turn".</summary>
    public static string TurnBanner(PlayerPawnTeam data, bool passAndPlay)
    {
        // In pass and play a person is called by name, even one named "You"; bots, network players
        // and disconnected seats get the ordinary banner.
        if (passAndPlay && IsPerson(data)) return YourTurn(data.Name);
        return TurnBanner(data);
    }

    /// <summary>Pass and play: the person whose turn it is, by name.</summary>
    public static string YourTurn(string? name) => PlainText.Name(name) + ", your turn";

    private static bool IsPerson(PlayerPawnTeam data) => !data.IsBot && !data.IsNetworkPlayer && !data.IsDC;

    public static string TurnBanner(PlayerPawnTeam data)
    {
        var name = PlainText.Name(data.Name);
        // Tested before the default name, so a disconnected "You" reads "You [bot]" and not "Your
        // turn".
        if (data.IsDC) return name + " [bot]";
        return name == DEFAULT_PLAYER_NAME ? "Your turn" : name + "'s turn";
    }

    public void SetFightRoll(string currentName, string enemyName, int currentPlayerFightRoll, int enemyRoll,
        PowerUpType? currentPowerup = null, PowerUpType? enemyPowerup = null)
    {
        Init();
        if (rollPlayer is not null)
        {
            rollPlayer.DisplayRollSide(PlainText.Name(currentName), currentPlayerFightRoll, currentPowerup);
            rollPlayer.GameObject.SetActive(true);
        }
        // With a roll of 0 or less the enemy side is left as it is, not hidden, so an earlier roll
        // stays until HideFightRolls.
        if (enemyRoll > 0 && rollEnemy is not null)
        {
            rollEnemy.DisplayRollSide(PlainText.Name(enemyName), enemyRoll, enemyPowerup);
            rollEnemy.GameObject.SetActive(true);
        }
    }

    public void ShowPowerUp(PowerUpType type, string? holder = null)
    {
        Init();
        powerupInfo?.Show(type, holder is null ? null : PlainText.Name(holder));
    }

    public void DropPowerUpCard() => powerupInfo?.Drop();

    private void HideFightRolls()
    {
        rollPlayer?.GameObject.SetActive(false);
        rollEnemy?.GameObject.SetActive(false);
    }
}
