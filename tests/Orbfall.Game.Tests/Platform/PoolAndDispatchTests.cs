/*
 * Checks two services of the running world: pools that hand out copies of a template, and the
 * dispatcher that carries work from other threads to the main one. A pool treats a hidden copy as
 * free, so hiding it is all it takes to give it back. Queued work waits until the next Step.
 */
using System.Collections;
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class PoolAndDispatchTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public PoolAndDispatchTests() => _host.Build("t", () => new GameObject("root"));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fixed_pool_fails_when_every_copy_is_out_and_takes_back_what_is_hidden()
    {
        var pool = _host.World.Pools.Create(GameObject.CreateTemplate("coin"), "coins", 2, grow: false, makeAllAtOnce: true, shared: true);
        Assert.Equal(2, pool.Count);
        Assert.True(pool.TryGet(new Vector3(1, 2, 0), 0, out var a));
        Assert.True(pool.TryGet(Vector3.Zero, 0, out _));
        Assert.True(a.activeInHierarchy);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.position);
        // Both copies are out and the pool may not grow, so the call answers false instead of
        // throwing.
        Assert.False(pool.TryGet(Vector3.Zero, 0, out _));
        a.SetActive(false);
        Assert.True(pool.TryGet(Vector3.Zero, 0, out var again));
        Assert.Same(a, again);
        // Shared pools are found by name: asking for "coins" again returns the existing pool,
        // whatever the template and size.
        Assert.Same(pool, _host.World.Pools.Create(GameObject.CreateTemplate("other"), "coins", 9, true, true, shared: true));
    }

    [Fact]
    public void A_growing_pool_makes_a_new_copy_that_stays_in_the_pool()
    {
        var pool = _host.World.Pools.Create(GameObject.CreateTemplate("bullet"), "bullets", 1, grow: true, makeAllAtOnce: true, shared: false);
        Assert.True(pool.TryGet(Vector3.Zero, 0, out _));
        Assert.True(pool.TryGet(Vector3.Zero, 0, out var grown));
        // The extra copy counts as a member from now on, so the reuse below leaves the count at 2.
        Assert.Equal(2, pool.Count);
        grown.SetActive(false);
        Assert.True(pool.TryGet(Vector3.Zero, 0, out var reused));
        Assert.Same(grown, reused);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Actions_and_routines_queued_from_another_thread_run_on_the_main_thread_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var routineSteps = 0;
        IEnumerator Routine()
        {
            routineSteps++;
            yield return null;
            routineSteps++;
        }
        var worker = new Thread(() =>
        {
            MainThreadDispatcher.Enqueue(() => ranOn = Environment.CurrentManagedThreadId);
            MainThreadDispatcher.Enqueue(Routine());
        });
        worker.Start();
        // Both items are surely queued after this, so the null check shows that queuing did not
        // run the action on the worker.
        worker.Join();
        Assert.Null(ranOn);
        _host.Step();
        Assert.Equal(mainThread, ranOn);
        // The first frame runs the routine as far as its yield, and the second frame finishes it.
        Assert.Equal(1, routineSteps);
        _host.Step();
        Assert.Equal(2, routineSteps);
    }
}
