using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Tests.Pieces;

/// <summary>A headless world with a HUD canvas holding the die, and a record of its rolls with their times. Standing in
/// for the rules, the rig answers each roll the die asks for with the next face, 1 to 6 in turn, unless
/// <see cref="Answers"/> is off (a server that has not answered yet); an unanswered roll is recorded as 0.</summary>
public sealed class DieRig : IDisposable
{
    public DieRig(float frameTime = 0.02f)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 7, FrameTime = frameTime });
        Host.World.Build(() =>
        {
            var hud = Canvas.CreateScreen("HUD");
            Dice = PieceUI.CreateDie(hud.GameObject);
        });
        Dice.rolled += () =>
        {
            int face = Answers ? Rolls.Count % DiceRoller.FACES + 1 : 0;
            Rolls.Add((face, Host.World.Time.TotalTimeExact));
            if (face > 0) Dice.SetManualRoll(face);
        };
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public bool Answers { get; set; } = true;
    public DiceRoller Dice { get; private set; } = null!;
    public List<(int Value, double At)> Rolls { get; } = [];
    public Image Face => Dice.GetComponent<Image>()!;
    public Text Prompt => Dice.txtRollPrompt!;
    public int RollSounds => Host.Sounds.Count(s => s == "dice_roll");
    public double Now => Host.World.Time.TotalTimeExact;

    public void PressDie()
    {
        Host.Press(Dice.GameObject);
        Host.Release();
    }

    public void Dispose() => Host.Dispose();
}
