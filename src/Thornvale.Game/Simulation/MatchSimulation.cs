using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Telemetry;

namespace Thornvale.Game.Simulation;

/// <summary>Plays all-bot matches of a board on the headless host, as fast as the fixed step allows.
/// One host is reused; every match reloads the scene with the generators reseeded, so a seed always
/// replays the same match.</summary>
public sealed class MatchSimulation : IDisposable
{
    /// <summary>Coarse, to play fast: the outcome is the rules' whatever the frame length; walks still land on their
    /// squares and every wait is honoured.</summary>
    public const float FRAME_TIME = 0.16f;

    /// <summary>Far beyond any real match; a match still running then is stuck.</summary>
    public const int TURN_LIMIT = 5000;

    /// <summary>Game seconds after which a match counts as stuck even if its turns still pass (a turn that
    /// never ends would never reach the turn limit).</summary>
    public const double TIME_LIMIT = 20000;

    private readonly HeadlessHost host;
    private readonly string scene;
    private int seed, turnLimit = TURN_LIMIT;
    private double started;
    private long frames, bytes, walkFrames, walkBytes, walkAllocating;

    /// <summary>Plays on <paramref name="layout"/>: its board without looks, or the full board scene.</summary>
    public MatchSimulation(BoardLayout layout, bool fullScene = false, float frameTime = FRAME_TIME)
    {
        host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime, ThrowOnComponentErrors = true });
        host.World.Events.Enabled = false;
        if (fullScene)
        {
            SceneCatalog.RegisterAll(host.World);
            scene = layout.SceneName;
            host.World.RegisterScene(scene, w => BoardScene.Build(w, layout, Bots(w, seed)));
        }
        else
        {
            scene = SimulationBoard.Register(host.World, layout, w => Bots(w, seed));
        }
        Analytics.SetFilePath(host.World, null);
    }

    public World World => host.World;

    /// <summary>The controller of the match being played (after <see cref="Start"/>).</summary>
    public GameLogicCtrl? Ctrl { get; private set; }

    /// <summary>Loads the board with every participant played by the bots, seeded with <paramref name="seed"/>.</summary>
    public void Start(int seed, int turnLimit = TURN_LIMIT)
    {
        this.seed = seed;
        host.World.Random.Reset(seed);
        host.LoadScene(scene);
        lock (host.LogLines)
            host.LogLines.Clear();
        Ctrl = host.World.FindObjectOfType<GameLogicCtrl>() ?? throw new InvalidOperationException($"Scene '{scene}' has no match controller");
        this.turnLimit = turnLimit;
        started = host.World.Time.TotalTimeExact;
        frames = bytes = walkFrames = walkBytes = walkAllocating = 0;
    }

    /// <summary>The match has ended, or passed the turn or time limit (stuck).</summary>
    public bool Finished => Ctrl is not { } ctrl || ctrl.gameEnded || ctrl.TurnsPlayed > turnLimit || host.World.Time.TotalTimeExact - started >= TIME_LIMIT;

    /// <summary>Plays one frame of the match, counting what it allocates.</summary>
    public void Step()
    {
        var ctrl = Ctrl!;
        bool walking = ctrl.targetTiles.Count > 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        frames++;
        bytes += used;
        if (walking && ctrl.targetTiles.Count > 0)
        {
            walkFrames++;
            walkBytes += used;
            if (used > 0)
                walkAllocating++;
        }

        if (host.LogLines.Count > 1000)
            lock (host.LogLines)
                host.LogLines.Clear();
    }

    /// <summary>How the match started last went, so far.</summary>
    public SimulatedMatch Result()
    {
        var ctrl = Ctrl!;
        var winner = ctrl.gameEnded ? ctrl.pawnInstances[ctrl.playerOnTurn].Team : Teams.None;
        return new SimulatedMatch(seed, winner, ctrl.TurnsPlayed, host.World.Time.TotalTimeExact - started, ctrl.gameEnded)
        {
            Frames = frames,
            AllocatedBytes = bytes,
            WalkFrames = walkFrames,
            WalkBytes = walkBytes,
            WalkFramesAllocating = walkAllocating,
            Final = ctrl.State,
        };
    }

    /// <summary>An offline match with every participant played by the bots, its rules seeded with the match's seed
    /// (so it is the match the rules alone play from that seed).</summary>
    private static MatchContext Bots(World world, int seed) => MatchBuilder.HeadlessContext(world, rulesSeed: seed);

    public SimulatedMatch Play(int seed, int turnLimit = TURN_LIMIT)
    {
        Start(seed, turnLimit);
        while (!Finished)
            Step();
        return Result();
    }

    public void Dispose()
    {
        host.Dispose();
    }
}
