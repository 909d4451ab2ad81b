using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>Walks the die through its roll types: the player's prompt and roll, another team's tumble with a
/// server result, and the fight prompt, naming each on a caption.</summary>
public sealed class DieDemo : Component
{
    public DiceRoller? dice;
    public Text? caption;

    // The gallery stands in for the rules: it rolls the faces the die is shown.
    private Random? faces;

    public override void Start()
    {
        faces = World.Random.Create();
        if (dice is { } die) die.rolled += OnRolled;
        StartRoutine(Loop());
    }

    public override void OnDestroy()
    {
        if (dice is { } die) die.rolled -= OnRolled;
    }

    private void OnRolled() => dice?.SetManualRoll(Face());

    private int Face() => faces!.Next(1, DiceRoller.FACES + 1);

    private IEnumerator Loop()
    {
        while (dice is not null)
        {
            Say("First: the player's turn");
            dice.SetRolling(false);
            dice.SetTypeOfRoll(TypeOfRoll.First);
            dice.Block(false);
            yield return new WaitForSeconds(2.2f);
            dice.Press();
            Say("Final: rolling");
            yield return new WaitForSeconds(1.6f);

            Say("Enemy: another team rolls");
            dice.SetTypeOfRoll(TypeOfRoll.Enemy);
            dice.Block(true);
            yield return new WaitForSeconds(1.2f);
            dice.SetRolling(true);
            yield return new WaitForSeconds(1.4f);
            dice.SetManualRoll(Face());
            yield return new WaitForSeconds(1.2f);

            Say("RollToKill: a fight");
            dice.SetTypeOfRoll(TypeOfRoll.RollToKill);
            dice.Block(false);
            yield return new WaitForSeconds(2.2f);
            dice.Press();
            yield return new WaitForSeconds(1.6f);
        }
    }

    private void Say(string text)
    {
        if (caption is not null) caption.Content = text;
    }
}
