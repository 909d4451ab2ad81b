using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Game.Telemetry;

namespace Thornvale.Game.Simulation;

/// <summary>Plays all-bot matches of a board scene on the headless host, as fast as the fixed step allows.
/// One host is reused; every match reloads the scene with the generators reseeded, so a seed always
/// replays the same match.</summary>
public sealed class MatchSimulation : IDisposable
{
    /// <summary>Coarse but exact enough: walks land on their squares and every wait is honoured.</summary>
    public const float FRAME_TIME = 0.1f;

    /// <summary>Far beyond any real match; a match still running then is stuck.</summary>
    public const int TURN_LIMIT = 5000;

    readonly HeadlessHost host;
    readonly string scene;

    public MatchSimulation(string scene, float frameTime = FRAME_TIME)
    {
        this.scene = scene;
        host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime, ThrowOnComponentErrors = true });
        SceneCatalog.RegisterAll(host.World);
        if (!host.World.HasScene(scene))
            throw new ArgumentException($"Unknown scene '{scene}'", nameof(scene));
    }

    public World World => host.World;

    /// <summary>The controller of the match being played (after <see cref="Start"/>).</summary>
    public GameLogicCtrl? Ctrl { get; private set; }

    /// <summary>Loads the board with every participant played by the bots, seeded with <paramref name="seed"/>.</summary>
    public void Start(int seed)
    {
        GameLogicCtrl.AutoPlay = true;
        GameLogicCtrl.TutorialMode = false;
        Analytics.FilePath = null;
        host.World.Random.Reset(seed);
        host.LoadScene(scene);
        lock (host.LogLines)
            host.LogLines.Clear();
        Ctrl = host.World.FindObjectOfType<GameLogicCtrl>() ?? throw new InvalidOperationException($"Scene '{scene}' has no match controller");
    }

    public void Step() => host.Step();

    public SimulatedMatch Play(int seed, int turnLimit = TURN_LIMIT)
    {
        Start(seed);
        var ctrl = Ctrl!;
        double started = host.World.Time.TotalTimeExact;
        while (!ctrl.gameEnded && ctrl.TurnsPlayed <= turnLimit)
        {
            host.Step();
            if (host.LogLines.Count > 1000)
                lock (host.LogLines)
                    host.LogLines.Clear();
        }

        var winner = ctrl.gameEnded ? ctrl.pawnInstances[ctrl.playerOnTurn].Team : Teams.None;
        return new SimulatedMatch(seed, winner, ctrl.TurnsPlayed, host.World.Time.TotalTimeExact - started, ctrl.gameEnded);
    }

    public void Dispose()
    {
        GameLogicCtrl.AutoPlay = false;
        host.Dispose();
    }
}
