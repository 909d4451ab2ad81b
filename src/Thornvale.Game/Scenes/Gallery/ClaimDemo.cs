using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>Shows a building claimed over and over, each time by the next team; on the tower a matching die for
/// each target in turn first.</summary>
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
            if (building.finishClaim)
            {
                // Each target in turn is matched, the last one hands the tower over; then it wants all three again.
                while (building.targetRolls.Count > 1)
                {
                    building.ShowRollMatched(building.targetRolls[0], building.targetRolls[1..]);
                    yield return new WaitUntil(() => !building.Showing);
                    yield return new WaitForSeconds(pause);
                }

                building.ShowRollMatched(building.targetRolls[0], []);
                yield return new WaitUntil(() => !building.Showing);
            }

            building.ShowClaimed(team);
            yield return new WaitUntil(() => !building.Showing);
            yield return new WaitForSeconds(pause);
            if (building.finishClaim)
                building.SetCTData(team, [1, 2, 3]);
            team = team == Teams.Green ? Teams.Blue : team + 1;
        }
    }
}
