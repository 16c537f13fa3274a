using Outbreak.Engine.Diagnostics;


namespace Outbreak.Sdk.Ads;

/// <summary>
/// Actions waiting to run on the main thread. Each pass runs, in the order queued, the actions that were
/// waiting when the pass began; an action queued during a pass (also by a running action) waits for the
/// next one. Any thread may queue; passes run on the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> actions = new();
    private readonly object gate = new();

    /// <summary>Actions waiting for a pass.</summary>
    public int Count
    {
        get
        {
            lock (gate) return actions.Count;
        }
    }

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) actions.Enqueue(action);
    }

    /// <summary>Runs the actions that are waiting now; one that throws is logged and the rest still run. Returns how many ran.</summary>
    public int RunPass()
    {
        int n;
        lock (gate) n = actions.Count;
        for (var i = 0; i < n; i++)
        {
            Action next;
            lock (gate) next = actions.Dequeue();
            try
            {
                next();
            }
            catch (Exception ex)
            {
                Log.Error($"Brivo: a main-thread action failed: {ex}");
            }
        }
        return n;
    }

    public void Clear()
    {
        lock (gate) actions.Clear();
    }
}
