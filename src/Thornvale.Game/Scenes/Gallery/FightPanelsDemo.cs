/*
 * Start launches one routine that rolls a die face for each panel and redraws both every 1.5
 * seconds, until either panel reference is null.
 */
using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>Fills the two fight-roll panels with fresh rolls now and then, with and without power-ups.</summary>
public sealed class FightPanelsDemo : Component
{
    public RollDisplayer? left;
    public RollDisplayer? right;

    public override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        int round = 0;
        var faces = World.Random.Create();
        while (left is not null && right is not null)
        {
            int a = faces.Next(1, DiceRoller.FACES + 1), b = faces.Next(1, DiceRoller.FACES + 1);
            // Even rounds give the left a Sword and multiples of three give the right a Shield:
            // round 0 shows both, 1 neither, 2 Sword only, 3 Shield only.
            left.DisplayRollSide("Aria", a, round % 2 == 0 ? PowerUpType.Sword : null);
            right.DisplayRollSide("Bram", b, round % 3 == 0 ? PowerUpType.Shield : null);
            round++;
            yield return new WaitForSeconds(1.5f);
        }
    }
}
