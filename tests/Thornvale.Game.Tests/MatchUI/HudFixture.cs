using System.Reflection;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.TestSupport;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>The HUD as a board scene builds it, over a main camera with its music source, with three
/// participants (Blue "Ann", Red "Bob", Green "Cid") and one pawn each. Online, the match speaks to the tests' game
/// server through its in-process link, connected before the HUD starts.</summary>
internal sealed class HudFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly UIManager ui;
    public readonly AudioSource music;
    public readonly List<PlayerPawnCtrl> pawnList = [];
    public readonly FakeGameServerLink? net;
    public readonly FakeGameServer? server;

    public HudFixture(bool online = false, Action<SettingsStore>? settings = null, int width = 1280, int height = 720, Action<World>? beforeHud = null)
    {
        host = new HeadlessHost(new HeadlessOptions { Seed = 3, FrameTime = 0.02f, ScreenWidth = width, ScreenHeight = height });
        settings?.Invoke(host.World.Settings);
        Match = new MatchContext
        {
            Participants =
            [
                new PlayerPawnTeam { Team = Teams.Blue, Name = "Ann", AvaIdx = 4 },
                new PlayerPawnTeam { Team = Teams.Red, Name = "Bob", AvaIdx = 17, IsBot = true },
                new PlayerPawnTeam { Team = Teams.Green, Name = "Cid", AvaIdx = 35, IsBot = true },
            ],
            Random = host.World.Random.Create(),
        }.Register(host.World);
        if (online)
        {
            server = new FakeGameServer();
            net = server.Attach(host.World);
            (Match.Online, Match.Link) = (true, net);
            net.ConnectGame();
            host.Step();
        }

        beforeHud?.Invoke(host.World);
        UIManager u = null!;
        AudioSource m = null!;
        host.World.Build(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            m = cam.AddComponent<AudioSource>();
            u = MatchHudBuilder.Build(host.World);
            foreach (var team in new[] { Teams.Blue, Teams.Red, Teams.Green })
                pawnList.Add(AddPawn(team));
        });
        ui = u;
        music = m;
        host.Step();
    }

    public PlayerPawnCtrl AddPawn(Teams team)
    {
        PlayerPawnCtrl p = null!;
        host.World.Build(() =>
        {
            p = new GameObject("Pawn " + team).AddComponent<PlayerPawnCtrl>();
            p.Team = team;
            Match.Participants[(int)team].Pawns.Add(p);
        });
        return p;
    }

    public GameObject Find(string name) => ui.GameObject.FindDescendant(name) ?? throw new ArgumentException(name);

    public bool Shown(string name) => Find(name).ActiveInHierarchy;

    public int Count(string sound) => host.Sounds.Count(s => s == sound);

    /// <summary>Steps frames until the condition holds, at most <paramref name="frames"/> of them.</summary>
    /// <remarks>With <paramref name="frameTime"/> 0 the frames read the server's messages without moving game time on.</remarks>
    public bool StepUntil(Func<bool> condition, int frames = 500, float? frameTime = null)
    {
        for (int i = 0; i < frames && !condition(); i++) host.Step(frameTime);
        return condition();
    }

    /// <summary>The match the HUD shows: its participants, tutorial and online flags.</summary>
    public MatchContext Match { get; }

    public void Dispose()
    {
        if (net is { IsDestroyed: false }) host.World.DestroyImmediate(net.GameObject);
        server?.Dispose();
        host.Dispose();
    }
}
