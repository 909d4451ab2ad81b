using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Adverts;

/// <summary>
/// The advert layer of our own: the game's "house" adverts, drawn full-window over the game through the engine's
/// interface. It behaves like an advert platform: calls are accepted from any thread, loading takes a while
/// (a setting), and every event is delivered on a pool thread, in order, never on the frame thread. Loading and
/// showing can be made to fail by settings. Its frame step does the timing and opens one advert at a time, and
/// holds a showing while <see cref="showGate"/> says no.
/// </summary>
public sealed class HouseAdverts : Component, IAdvertLayer
{
    public const float INIT_SECONDS = 0.3f;
    public const float PLAYER_LOOK_SECONDS = 1f;
    public const int MAX_UNIT_ID_LENGTH = 64;
    public const string INVALID_UNIT_MESSAGE = "invalid unit id";
    public const string NO_FILL_MESSAGE = "no fill (loading is made to fail by a setting)";
    public const string NOT_LOADED_MESSAGE = "the advert is not loaded";
    public const string SHOW_FAILED_MESSAGE = "could not show (showing is made to fail by a setting)";

    /// <summary>Seconds from a load request to its outcome.</summary>
    public float loadSeconds = AdvertSettings.DEFAULT_LOAD_MS / 1000f;

    public bool failLoad;
    public bool failShow;

    /// <summary>Asked on the frame thread before an advert opens; while it says no, the showing waits.</summary>
    public Func<bool>? showGate;

    private readonly object sync = new();
    private readonly CallbackQueue callbacks = new();
    private readonly List<(Action Done, double Due)> inits = [];
    private readonly List<HouseAdvert> loading = [];
    private readonly List<HouseAdvert> toShow = [];
    private HouseAdvertView? view;
    private int created;
    private int shownCount;
    private PlayerInfoVM? player;
    private double playerSeenAt = double.NegativeInfinity;

    /// <summary>Adverts made so far (each load cycle of the handler makes three).</summary>
    public int Created
    {
        get
        {
            lock (sync) return created;
        }
    }

    /// <summary>The advert on screen, if any.</summary>
    public HouseAdvertView? View => view is { IsDestroyed: false } v ? v : null;

    public bool AdvertOnScreen => View is not null;

    /// <summary>The callbacks still to be delivered, for tests that wait for them.</summary>
    public CallbackQueue Callbacks => callbacks;

    // The posters are painted on another core while the first adverts load.
    public override void Awake() => _ = Task.Run(HouseAdvertPosters.Warm);

    /// <summary>Reads the loading time and the forced failures from the stored settings.</summary>
    public void ApplySettings(SettingsStore settings)
    {
        loadSeconds = AdvertSettings.LoadSeconds(settings);
        failLoad = AdvertSettings.FailLoad(settings);
        failShow = AdvertSettings.FailShow(settings);
    }

    public void Initialize(Action onComplete)
    {
        lock (sync) inits.Add((onComplete, double.NaN));
    }

    public Advert CreateInterstitial(string unitId) => Create(unitId, false);

    public RewardedAdvert CreateRewarded(string unitId) => Create(unitId, true);

    private HouseAdvert Create(string unitId, bool rewarded)
    {
        lock (sync) created++;
        return new HouseAdvert(this, unitId ?? "", rewarded);
    }

    internal void RequestLoad(HouseAdvert ad)
    {
        lock (sync)
        {
            if (ad.state is HouseAdvert.State.Loading or HouseAdvert.State.Loaded or HouseAdvert.State.Showing) return;
            ad.state = HouseAdvert.State.Loading;
            ad.loadDue = double.NaN;
            loading.Add(ad);
        }
    }

    internal bool IsLoaded(HouseAdvert ad)
    {
        lock (sync) return ad.state == HouseAdvert.State.Loaded;
    }

    internal void RequestShow(HouseAdvert ad)
    {
        lock (sync)
        {
            if (!toShow.Contains(ad)) toShow.Add(ad);
        }
    }

    public static bool IsValidUnitId(string id)
    {
        if (id.Length is 0 or > MAX_UNIT_ID_LENGTH) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/' or ':')) return false;
        return true;
    }

    public override void Update()
    {
        double now = Time.TotalTimeExact;
        HouseAdvert? open = null;
        lock (sync)
        {
            StepInits(now);
            StepLoads(now);
            if (View is null && toShow.Count > 0) open = TakeShow();
        }
        if (open is not null) Open(open);
        // The player's record is noted now and then while it exists, so the match after the menu still knows it.
        if (now - playerSeenAt >= PLAYER_LOOK_SECONDS)
        {
            playerSeenAt = now;
            Player();
        }
    }

    public override void OnDestroy()
    {
        // The world is going away; whatever is on screen counts as closed.
        View?.Close();
    }

    private void StepInits(double now)
    {
        for (int i = inits.Count - 1; i >= 0; i--)
        {
            var (done, due) = inits[i];
            if (double.IsNaN(due))
                inits[i] = (done, now + INIT_SECONDS);
            else if (due <= now)
            {
                inits.RemoveAt(i);
                callbacks.Post(done);
            }
        }
    }

    // A load ends no sooner than the frame after the one that saw it start, so even a zero loading time
    // never turns a failing load into a loop within one frame.
    private void StepLoads(double now)
    {
        for (int i = 0; i < loading.Count; i++)
        {
            var ad = loading[i];
            if (double.IsNaN(ad.loadDue))
            {
                ad.loadDue = now + loadSeconds;
                continue;
            }
            if (ad.loadDue > now) continue;
            loading.RemoveAt(i--);
            string? failure = !IsValidUnitId(ad.UnitId) ? INVALID_UNIT_MESSAGE : failLoad ? NO_FILL_MESSAGE : null;
            if (failure is null)
            {
                ad.state = HouseAdvert.State.Loaded;
                callbacks.Post(ad.DeliverLoaded);
            }
            else
            {
                ad.state = HouseAdvert.State.New;
                PostFailedToLoad(ad, failure);
            }
        }
    }

    // Failures are posted from methods of their own: a closure over the advert made where it is taken would be
    // allocated on every frame a load or a held showing waits, not only when one fails.
    private void PostFailedToLoad(HouseAdvert ad, string failure) => callbacks.Post(() => ad.DeliverFailedToLoad(failure));

    private void PostFailedToShow(HouseAdvert ad, string failure) => callbacks.Post(() => ad.DeliverFailedToShow(failure));

    private HouseAdvert? TakeShow()
    {
        var ad = toShow[0];
        if (ad.state != HouseAdvert.State.Loaded)
        {
            toShow.RemoveAt(0);
            if (ad.state != HouseAdvert.State.Showing) PostFailedToShow(ad, NOT_LOADED_MESSAGE);
            return null;
        }
        if (failShow)
        {
            toShow.RemoveAt(0);
            ad.state = HouseAdvert.State.Used;
            PostFailedToShow(ad, SHOW_FAILED_MESSAGE);
            return null;
        }
        if (showGate is { } gate && !gate()) return null;
        toShow.RemoveAt(0);
        ad.state = HouseAdvert.State.Showing;
        callbacks.Post(ad.DeliverOpening);
        return ad;
    }

    private void Open(HouseAdvert ad)
    {
        view = HouseAdvertView.Open(this, ad, shownCount++, Player());
    }

    // The record of the player signed in now, or of the last one seen: a match scene may have none of its own.
    private PlayerInfoVM? Player()
    {
        if (World.FindObjectOfType<NetworkLogic>()?.PlayerInfo is { } now) player = now;
        return player;
    }

    internal void OnRewardEarned(HouseAdvert ad) => callbacks.Post(ad.DeliverReward);

    internal void OnClosed(HouseAdvert ad)
    {
        lock (sync) ad.state = HouseAdvert.State.Used;
        callbacks.Post(ad.DeliverClosed);
    }
}
