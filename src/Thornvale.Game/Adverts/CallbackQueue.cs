using Thornvale.Engine;

namespace Thornvale.Game.Adverts;

/// <summary>Runs callbacks one after another, in the order posted, on a pool thread and never on the poster's
/// thread, as an advert platform delivers its events. Holds no thread while empty.</summary>
public sealed class CallbackQueue
{
    private readonly object gate = new();
    private readonly Queue<Action> queue = new();
    private readonly ManualResetEventSlim idle = new(true);
    private bool running;

    /// <summary>Callbacks posted and not yet finished.</summary>
    public int Pending
    {
        get
        {
            lock (gate) return queue.Count + (running ? 1 : 0);
        }
    }

    public void Post(Action callback)
    {
        lock (gate)
        {
            queue.Enqueue(callback);
            idle.Reset();
            if (running) return;
            running = true;
        }
        // The poster's context goes along, so the callbacks' log lines name the world that posted them.
        ThreadPool.QueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>Blocks until every callback posted so far has run (tests and shutdown); false if that took
    /// longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout) => idle.Wait(timeout);

    private void Drain()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    running = false;
                    idle.Set();
                    return;
                }
                next = queue.Dequeue();
            }
            try
            {
                next();
            }
            catch (Exception e)
            {
                // A platform keeps delivering after a listener throws; the game only learns of it in the log.
                Log.Write("advert callback failed: " + e.GetType().Name + ": " + e.Message);
            }
        }
    }
}
