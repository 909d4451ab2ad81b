/*
 * Builds the small world that the building tests run in: a headless host, a registered match with
 * three participants, a die, and one tower or house. The constructor does all the set-up and steps
 * once, so a test can use Building straight away and then moves time on through Host. Disposing
 * the rig disposes the host.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Tests.Pieces;

/// <summary>A world with the die (the shared faces and random source), the three participants, and one building.</summary>
public sealed class BuildingRig : IDisposable
{
    /// <summary>
    /// The match is registered before the pieces are built, and the die comes before the building,
    /// which shares its faces and random source.
    /// </summary>
    public BuildingRig(bool tower, bool tutorial = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 3, FrameTime = 0.01f });
        Match = new MatchContext
        {
            Participants =
            [
                new PlayerPawnTeam { Team = Teams.Blue, Name = "Ann" },
                new PlayerPawnTeam { Team = Teams.Red, Name = "Rex" },
                new PlayerPawnTeam { Team = Teams.Green, Name = "Gus" },
            ],
            TutorialMode = tutorial,
            Random = Host.World.Random.Create(),
        }.Register(Host.World);
        Host.World.Build(() =>
        {
            Dice = PieceUI.CreateDie(Canvas.CreateScreen("HUD").GameObject);
            Building = tower ? BuildingFactory.CreateTower() : BuildingFactory.CreateHouse("House_A");
        });
        Host.Step();
    }

    public MatchContext Match { get; }

    public HeadlessHost Host { get; }
    /// <summary>
    /// Set inside the Build callback, which the compiler cannot follow, hence the null! start
    /// value.
    /// </summary>
    public DiceRoller Dice { get; private set; } = null!;
    public ClaimTarget Building { get; private set; } = null!;
    public double Now => Host.World.Time.TotalTimeExact;
    /// <summary>
    /// Counts from the start of the rig, so it is a total and not the sounds of the last call.
    /// </summary>
    public int UnlockSounds => Host.Sounds.Count(s => s == "unlock_chime");

    /// <summary>The dice images of one position on both signs (front first).</summary>
    public List<Image> DiceAt(int position) => Building.claimRollImages.Where(i => i.Name == "imgRollAmount" + position).ToList();

    public void Dispose() => Host.Dispose();
}
