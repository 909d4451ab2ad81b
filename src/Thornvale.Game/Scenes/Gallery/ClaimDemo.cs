/*
 * Drives one ClaimTarget through repeated claims, waiting on its claimedByPlayer event before
 * handing it to the next team. A building with finishClaim set is claimed roll by roll; others
 * need a single call.
 */
using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>Claims a building over and over, each time for the next team; on the tower it rolls a matching die
/// for each target in turn.</summary>
public sealed class ClaimDemo : Component
{
    public ClaimTarget? building;
    public float firstDelay = 0.3f;
    public float pause = 1.4f;

    private Teams team = Teams.Red;

    public override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        yield return new WaitForSeconds(firstDelay);
        while (building is not null)
        {
            bool claimed = false;
            void Done(ClaimTarget _) => claimed = true;
            building.claimedByPlayer += Done;
            if (building.finishClaim)
            {
                // Each pass claims with the first roll left in targetRolls, then waits until the
                // list is shorter than before or the whole claim is done. The count is read before
                // Claim, so a removal during the call still counts.
                while (!claimed && building.targetRolls.Count > 0)
                {
                    int before = building.targetRolls.Count;
                    building.Claim(team, building.targetRolls[0], null);
                    yield return new WaitUntil(() => claimed || building.targetRolls.Count < before);
                    yield return new WaitForSeconds(pause);
                }
            }
            else
            {
                building.Claim(team, 0, null);
            }
            yield return new WaitUntil(() => claimed);
            building.claimedByPlayer -= Done;
            yield return new WaitForSeconds(pause);
            // Green wraps to Blue, so the increment is never applied to Green.
            team = team == Teams.Green ? Teams.Blue : team + 1;
        }
    }
}
