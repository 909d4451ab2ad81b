using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Adverts;

/// <summary>
/// The game's one point of contact with the advert layer. It keeps the match-start and match-end interstitials
/// and the rewarded video loaded, remembers a show request for an advert that is not loaded yet and serves it
/// when the advert loads, and reports the rewarded video's outcome through <see cref="rewardDone"/> from its
/// frame step. The layer may call back on other threads: those callbacks touch only the flags, the pending list
/// and the layer, all under one lock. The handler's object survives scene changes.
/// </summary>
public sealed partial class AdvertHandler : Component
{
    public const string OBJECT_NAME = "AdvertHandler";

    public string gameStartVideoId = AdvertSettings.DEFAULT_GAME_START_UNIT;
    public string gameEndVideoId = AdvertSettings.DEFAULT_GAME_END_UNIT;
    public string rewardVideoId = AdvertSettings.DEFAULT_REWARD_UNIT;

    public Advert? videoGameStart;
    public Advert? videoGameEnd;
    public RewardedAdvert? videoReward;

    /// <summary>Kinds asked for before their advert had loaded, each at most once.</summary>
    public List<AdType> toStartImmediately = [];

    public bool adsInitialized;
    public bool rewardComplete;
    public bool rewardSuccess;

    /// <summary>A load cycle is in flight; cleared when the rewarded advert has loaded or failed to load.</summary>
    public bool rewardLoading;

    /// <summary>The platform the adverts come from.</summary>
    public IAdvertLayer? layer;

    private readonly object gate = new();
    private readonly List<(Component Owner, Func<bool> Holds)> holders = [];

    /// <summary>The rewarded video's outcome (true: reward granted); raised only from the frame step.</summary>
    public event Action<bool>? rewardDone;

    /// <summary>An advert covers the game: the back key is the advert's, not the game's.</summary>
    public bool AdvertOnScreen => layer?.AdvertOnScreen ?? false;

    /// <summary>The most recently created handler of the world whose frame is running, if any.</summary>
    public static AdvertHandler? instance => World.Current is { } world ? Of(world) : null;

    /// <summary>The most recently created handler of <paramref name="world"/>, if any. One handler per world: a server
    /// hosting matches in the game's process has worlds without one, and their matches never reach the game's adverts.</summary>
    public static AdvertHandler? Of(World world) => world.Instance<AdvertHandler>() is { IsDestroyed: false } h ? h : null;

    /// <summary>Makes the handler's object (surviving scene loads) with the unit ids from the settings, on the given
    /// layer or, by default, on the game's house adverts set up from the settings.</summary>
    public static AdvertHandler Create(World world, IAdvertLayer? layer = null)
    {
        AdvertHandler handler = null!;
        world.MakeCurrent();
        world.Build(() =>
        {
            var go = new GameObject(OBJECT_NAME);
            if (layer is null)
            {
                var house = go.AddComponent<HouseAdverts>();
                house.ApplySettings(world.Settings);
                layer = house;
            }
            handler = go.AddComponent<AdvertHandler>();
            handler.layer = layer;
            handler.gameStartVideoId = AdvertSettings.GameStartUnit(world.Settings);
            handler.gameEndVideoId = AdvertSettings.GameEndUnit(world.Settings);
            handler.rewardVideoId = AdvertSettings.RewardUnit(world.Settings);
            if (layer is HouseAdverts houseLayer) houseLayer.showGate = () => !handler.IsHeld();
        });
        // Marked at once: a scene may load before the handler's first frame.
        GameObject.SurviveSceneLoad(handler.GameObject);
        return handler;
    }

    /// <summary>Runs the world's frames (of <paramref name="frameTime"/>, before any scene) until the first load
    /// cycle has ended or <paramref name="maxSeconds"/> of game time have passed, as a platform gets its adverts
    /// ready while a game starts; the first match then finds its interstitial loaded.</summary>
    public void Prepare(float maxSeconds, float frameTime = 1f / 60)
    {
        double end = World.Time.TotalTimeExact + maxSeconds;
        while (World.Time.TotalTimeExact < end)
        {
            World.Step(frameTime);
            (layer as HouseAdverts)?.Callbacks.WaitIdle(TimeSpan.FromSeconds(1));
            lock (gate)
                if (adsInitialized && !rewardLoading) return;
        }
    }

    public override void Awake() => World.SetInstance(this);

    public override void Start()
    {
        lock (gate) toStartImmediately = [];
        layer?.Initialize(InitAds);
        GameObject.SurviveSceneLoad(GameObject);
    }

    public override void OnDestroy() => World.ClearInstance(this);

    /// <summary>Reports a rewarded-video outcome that waits: at most one a frame, carrying the latest value.</summary>
    public override void Update()
    {
        bool success;
        lock (gate)
        {
            if (!rewardComplete) return;
            rewardComplete = false;
            success = rewardSuccess;
        }
        rewardDone?.Invoke(success);
    }

    /// <summary>A copy of the pending kinds, taken under the lock (the layer may be changing them).</summary>
    public AdType[] PendingNow()
    {
        lock (gate) return [.. toStartImmediately];
    }

    /// <summary>Keeps adverts off the screen while <paramref name="holds"/> says so and <paramref name="owner"/> lives
    /// (a match keeps them away while its turns are being played).</summary>
    public void HoldWhile(Component owner, Func<bool> holds) => holders.Add((owner, holds));

    /// <summary>Whether something holds the adverts back now; frame thread only.</summary>
    public bool IsHeld()
    {
        holders.RemoveAll(h => h.Owner.IsDestroyed);
        foreach (var (_, holds) in holders)
            if (holds()) return true;
        return false;
    }
}
