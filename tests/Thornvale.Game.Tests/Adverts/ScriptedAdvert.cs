/*
 * Stands in for a platform advert by counting the calls made to it and raising events only on
 * demand. Load and Show have no other effect, so a test must fire the loading, opening or closing
 * itself. The Fire methods raise on a fresh thread and wait for it, while Raise stays on the
 * calling thread.
 */
using Thornvale.Game.Adverts;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>An advert of <see cref="ScriptedAdverts"/>: counts loads and shows, and fires its events when told.</summary>
internal sealed class ScriptedAdvert(string unitId, bool rewarded) : RewardedAdvert(unitId)
{
    /// <summary>
    /// Changed with Interlocked because the handler may call Load and Show from a callback thread
    /// as well as the frame thread.
    /// </summary>
    private int loads, shows;

    public bool Rewarded { get; } = rewarded;
    public volatile bool loadedFlag;
    public int Loads => Volatile.Read(ref loads);
    public int Shows => Volatile.Read(ref shows);

    public override void Load() => Interlocked.Increment(ref loads);

    public override bool IsLoaded() => loadedFlag;

    public override void Show() => Interlocked.Increment(ref shows);

    public void FireLoaded()
    {
        // Set before the event, so a listener that asks IsLoaded inside the callback already gets
        // true.
        loadedFlag = true;
        ScriptedAdverts.OffThread(RaiseLoaded);
    }

    public void FireFailedToLoad(string message) => ScriptedAdverts.OffThread(() => RaiseFailedToLoad(message));

    public void FireFailedToShow(string message) => ScriptedAdverts.OffThread(() => RaiseFailedToShow(message));

    public void FireOpening() => ScriptedAdverts.OffThread(RaiseOpening);

    public void FireClosed() => ScriptedAdverts.OffThread(RaiseClosed);

    public void FireReward() => ScriptedAdverts.OffThread(RaiseUserEarnedReward);

    /// <summary>Raises straight on the calling thread (the stress test brings its own threads).</summary>
    public void Raise(char what)
    {
        switch (what)
        {
            case 'L': loadedFlag = true; RaiseLoaded(); break;
            case 'F': RaiseFailedToLoad("no fill"); break;
            case 'S': RaiseFailedToShow("busy"); break;
            case 'O': RaiseOpening(); break;
            case 'C': RaiseClosed(); break;
            case 'R': RaiseUserEarnedReward(); break;
        }
    }
}
