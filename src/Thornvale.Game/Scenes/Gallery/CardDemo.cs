/*
 * Runs one endless routine that shows a card, waits for its powerupFaded event, pauses for gap
 * seconds and moves to the next kind. It ends when card is null at the top of a lap.
 */
using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>Shows the power-up card for each kind in turn, the next one after the last has faded.</summary>
public sealed class CardDemo : Component
{
    public PowerupUI? card;
    public float firstDelay = 0.1f;
    public float gap = 0.8f;

    public override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        yield return new WaitForSeconds(firstDelay);
        int kind = 0;
        while (card is not null)
        {
            bool faded = false;
            void Done(PowerUpType _) => faded = true;
            // Subscribed before Show, so even an immediate fade is noticed. Kinds run 0, 1, 2, 3,
            // 0.
            card.powerupFaded += Done;
            card.Show((PowerUpType)(kind++ % 4));
            yield return new WaitUntil(() => faded);
            card.powerupFaded -= Done;
            yield return new WaitForSeconds(gap);
        }
    }
}
