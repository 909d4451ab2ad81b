/*
 * Fills one fight-roll panel from a name, a roll and an optional power-up, finding its icon on
 * first use and taking die faces and icons from the world's DiceRoller and PowerupUI.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.MatchUI;

/// <summary>One side of the fight-roll display: the die face rolled, the fighter's name and the power-up carried.</summary>
public sealed class RollDisplayer : Component
{
    public Image? imgPowerupIcon;
    public bool hasInit;

    public void DisplayRollSide(string name, int roll, PowerUpType? activePowerup)
    {
        Init();
        if (imgPowerupIcon?.GameObject.Parent is { } frame) frame.SetActive(activePowerup.HasValue);
        if (activePowerup is { } type && imgPowerupIcon is not null)
            imgPowerupIcon.Sprite = PowerupUI.Of(World)?.powerupIcons.ElementAtOrDefault((int)type);
        if (GetComponentInChildren<Text>(true) is { } txt) txt.Content = name;
        if (GetComponent<Image>() is { } face)
        {
            // Faces are stored from index 0, so a roll of 4 takes diceSides[3]; a roll outside 1
            // to 6 is logged and the previous face stays.
            if (roll is >= 1 and <= 6) face.Sprite = DiceRoller.Of(World)?.diceSides.ElementAtOrDefault(roll - 1);
            else Log.Write($"Fight roll {roll} has no die face");
        }
    }

    private void Init()
    {
        if (hasInit) return;
        imgPowerupIcon = GameObject.FindDescendant<Image>("imgPowerupIcon");
        hasInit = true;
    }
}
