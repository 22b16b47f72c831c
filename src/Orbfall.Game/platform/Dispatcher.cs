using System.Collections;

namespace Orbfall.Platform;

/// <summary>
/// A lock-guarded queue that any thread may add to; the frame runs every queued action and starts
/// every queued routine on the main thread. Callbacks from other threads (adverts, network,
/// downloads) go through it before they touch the scene or the store.
/// </summary>
public sealed class DispatchQueue
{
    readonly Queue<object> _queue = new();
    readonly List<object> _batch = new();
    GameObject? _host;

    public void Enqueue(Action action)
    {
        lock (_queue) _queue.Enqueue(action);
    }

    public void Enqueue(IEnumerator routine)
    {
        lock (_queue) _queue.Enqueue(routine);
    }

    public int PendingCount
    {
        get { lock (_queue) return _queue.Count; }
    }

    internal void RunQueued(World world)
    {
        lock (_queue)
        {
            if (_queue.Count == 0) return;
            _batch.AddRange(_queue);
            _queue.Clear();
        }
        foreach (var entry in _batch)
        {
            try
            {
                if (entry is Action a) a();
                else HostFor(world).StartCoroutine((IEnumerator)entry);
            }
            catch (Exception e)
            {
                Log.Error($"queued main-thread action failed: {e}");
            }
        }
        _batch.Clear();
    }

    /// <summary>Routines need an owner that stays shown: a hidden object kept through scene loads.</summary>
    DispatcherHost HostFor(World world)
    {
        if (_host is { IsDestroyed: false }) return _host.GetComponent<DispatcherHost>()!;
        _host = new GameObject("MainThreadDispatcher");
        GameObject.DontDestroyOnLoad(_host);
        return _host.AddComponent<DispatcherHost>();
    }

    sealed class DispatcherHost : Behaviour { }
}

/// <summary>Queues work for the main thread from any thread.</summary>
public static class MainThreadDispatcher
{
    public static void Enqueue(Action action) => World.Require.Dispatcher.Enqueue(action);
    public static void Enqueue(IEnumerator routine) => World.Require.Dispatcher.Enqueue(routine);
}
