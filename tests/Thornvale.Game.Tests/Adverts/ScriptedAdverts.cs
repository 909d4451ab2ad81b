using Thornvale.Game.Adverts;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>An advert layer whose events the test fires itself, from whatever thread it likes, in any order an
/// advert platform might deliver them. Records what the handler asked of it.</summary>
internal sealed class ScriptedAdverts : IAdvertLayer
{
    private readonly object gate = new();
    private readonly List<Action> initCallbacks = [];

    public List<ScriptedAdvert> Created { get; } = [];
    public int InitializeCalls { get; private set; }

    public bool AdvertOnScreen { get; set; }

    public void Initialize(Action onComplete)
    {
        lock (gate)
        {
            InitializeCalls++;
            initCallbacks.Add(onComplete);
        }
    }

    /// <summary>Runs the completion callbacks asked for so far, on another thread, and waits for them.</summary>
    public void CompleteInit()
    {
        Action[] callbacks;
        lock (gate)
        {
            callbacks = [.. initCallbacks];
            initCallbacks.Clear();
        }
        OffThread(() =>
        {
            foreach (var c in callbacks) c();
        });
    }

    public Advert CreateInterstitial(string unitId) => Add(unitId, false);

    public RewardedAdvert CreateRewarded(string unitId) => Add(unitId, true);

    private ScriptedAdvert Add(string unitId, bool rewarded)
    {
        var ad = new ScriptedAdvert(unitId, rewarded);
        lock (gate) Created.Add(ad);
        return ad;
    }

    public int CreatedCount
    {
        get
        {
            lock (gate) return Created.Count;
        }
    }

    public ScriptedAdvert[] Snapshot()
    {
        lock (gate) return [.. Created];
    }

    /// <summary>The latest advert of a unit id.</summary>
    public ScriptedAdvert Latest(string unitId)
    {
        lock (gate) return Created.Last(a => a.UnitId == unitId);
    }

    /// <summary>Runs an action on a fresh thread, as a platform's callback would, and waits for it.</summary>
    public static void OffThread(Action action)
    {
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        t.Start();
        t.Join();
        if (failure is not null) throw new InvalidOperationException("callback failed", failure);
    }
}
