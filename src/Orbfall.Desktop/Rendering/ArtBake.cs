using System.Numerics;
using Orbfall.Desktop.Art;
using Orbfall.Platform;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The art book drawn into pictures on every core, in bands of rows, so the biggest drawing is shared out
/// like the rest instead of deciding when the bake ends. Pictures come in the order given; one asked for with
/// <see cref="Get"/> goes ahead of the others, and the asking thread helps draw it. A picture found in the
/// cache is read instead of drawn, when it is asked for.
/// </summary>
internal sealed class ArtBake : IDisposable
{
    // Perf: a band of about 64 K pixels is a millisecond or two of drawing and a 1 MB scratch canvas per core.
    const int PixelsPerBand = 1 << 16;

    /// <summary>One sprite to make: read from the cache when it has it, else drawn band by band.</summary>
    sealed class Job(string id, Vector2 size, float pixelsPerUnit, Func<Picture?>? cached, bool onlyWhenAsked)
    {
        public readonly string id = id;
        public readonly Vector2 size = size;
        public readonly float pixelsPerUnit = pixelsPerUnit;
        public readonly int width = ArtCanvas.PixelsAlong(size.X, pixelsPerUnit), height = ArtCanvas.PixelsAlong(size.Y, pixelsPerUnit);
        public volatile Func<Picture?>? cached = cached;
        public readonly bool onlyWhenAsked = onlyWhenAsked;
        public int bandRows, bands = -1;
        public int nextBand, bandsDone, cacheTaken;
        public byte[]? rgba;
        public volatile Picture? picture;
        public readonly ManualResetEventSlim done = new();
    }

    [ThreadStatic] static float[]? _scratch;

    readonly ILogSink _log;
    readonly Job[] _jobs;
    readonly Dictionary<string, Job> _byId = new(StringComparer.Ordinal);
    readonly Task[] _workers;
    readonly TaskCompletionSource _allDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    volatile Job? _wanted;
    int _cursor, _left, _failed, _read, _drawn;

    /// <param name="sprites">What to make, in order.</param>
    /// <param name="cached">
    /// A way to read a sprite's picture from the cache, or null where the cache has none. Pictures in the cache are
    /// read only when asked for: no memory goes to what is never shown.
    /// </param>
    public ArtBake(IReadOnlyList<(string id, Vector2 size)> sprites, Func<string, Func<Picture?>?> cached, ILogSink log)
    {
        _log = log;
        _jobs = new Job[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            var (id, size) = sprites[i];
            var fromCache = cached(id);
            _jobs[i] = new Job(id, size, ArtBook.PixelsPerUnitFor(size), fromCache, onlyWhenAsked: fromCache != null);
            _byId[id] = _jobs[i];
        }
        _left = _jobs.Count(j => !j.onlyWhenAsked);
        if (_left == 0) _allDone.SetResult();
        _workers = new Task[Math.Max(1, Environment.ProcessorCount - 1)];
        for (var w = 0; w < _workers.Length; w++) _workers[w] = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
    }

    /// <summary>Done when every picture to be drawn is drawn (those in the cache wait until asked for).</summary>
    public Task Finished => _allDone.Task;

    /// <summary>Whether every picture was drawn or read without a failure.</summary>
    public bool Sound => Volatile.Read(ref _failed) == 0;

    public bool Knows(string id) => _byId.ContainsKey(id);

    /// <summary>Pictures read from the cache and drawn, so far.</summary>
    public (int read, int drawn) Counts => (Volatile.Read(ref _read), Volatile.Read(ref _drawn));

    /// <summary>The picture of a sprite of the bake, made now when it is not yet; this thread helps.</summary>
    public Picture Get(string id)
    {
        var job = _byId[id];
        if (job.picture is { } ready) return ready;
        _wanted = job;
        while (Step(job)) { }
        job.done.Wait();
        return job.picture!;
    }

    /// <summary>Lets go of a picture that is on the GPU now, so its bytes can be collected; it is not asked for again.</summary>
    public void Forget(string id)
    {
        var job = _byId[id];
        job.picture = null;
        job.rgba = null;
    }

    /// <summary>The pictures made so far, in the bake's order.</summary>
    public IEnumerable<(string id, Picture picture)> Made()
    {
        foreach (var job in _jobs)
            if (job.picture is { } p) yield return (job.id, p);
    }

    void Work()
    {
        while (true)
        {
            // A picture in the cache is read by the thread that asks for it, one read at a time.
            if (_wanted is { cached: null } wanted && Step(wanted)) continue;
            var any = false;
            for (var i = Volatile.Read(ref _cursor); i < _jobs.Length; i++)
            {
                var job = _jobs[i];
                if (!job.onlyWhenAsked && Step(job))
                {
                    any = true;
                    break;
                }
                // Everything before this one is taken: later looks start after it.
                if (i == Volatile.Read(ref _cursor)) Interlocked.CompareExchange(ref _cursor, i + 1, i);
            }
            if (!any) return;
        }
    }

    /// <summary>One piece of a job: its cache read, or one band; false when nothing of it is left to take.</summary>
    bool Step(Job job)
    {
        if (job.picture != null) return false;
        if (job.cached != null)
        {
            if (Interlocked.Exchange(ref job.cacheTaken, 1) != 0) return false;
            var picture = Read(job);
            if (picture != null && picture.Width == job.width && picture.Height == job.height)
            {
                Interlocked.Increment(ref _read);
                Finish(job, picture);
                return true;
            }
            _log.Write(LogLevel.Warning, $"art: the cached picture of '{job.id}' is not sound; drawing it again");
            Interlocked.Increment(ref _failed);
            StartBands(job);
            job.cached = null;
            // Draw it all here: the others may have moved past it.
            while (Step(job)) { }
            return true;
        }
        if (Volatile.Read(ref job.bands) < 0)
        {
            // Not read from the cache: the first to come sets up the bands.
            lock (job)
                if (job.bands < 0) StartBands(job);
        }
        var band = Interlocked.Increment(ref job.nextBand) - 1;
        if (band >= job.bands) return false;
        DrawBand(job, band);
        if (Interlocked.Increment(ref job.bandsDone) == job.bands)
        {
            Picture.MakeLevels(job.rgba!, job.width, job.height);
            Interlocked.Increment(ref _drawn);
            Finish(job, new Picture(job.width, job.height, job.rgba!));
        }
        return true;
    }

    Picture? Read(Job job)
    {
        try
        {
            return job.cached!();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"art: the cache could not be read ({e.Message})");
            return null;
        }
    }

    static void StartBands(Job job)
    {
        job.rgba = new byte[Picture.BytesFor(job.width, job.height)];
        job.bandRows = Math.Max(1, PixelsPerBand / job.width);
        Volatile.Write(ref job.bands, (job.height + job.bandRows - 1) / job.bandRows);
    }

    void DrawBand(Job job, int band)
    {
        var scratch = _scratch ??= new float[Math.Max(PixelsPerBand, job.width) * 4];
        if (scratch.Length < job.width * job.bandRows * 4) scratch = _scratch = new float[job.width * job.bandRows * 4];
        var canvas = new ArtCanvas(job.size, job.pixelsPerUnit, band * job.bandRows, job.bandRows, scratch);
        try
        {
            ArtBook.Draw(job.id, canvas);
        }
        catch (Exception e)
        {
            // A faulty drawing leaves its band empty; the rest of the art is still made.
            _log.Write(LogLevel.Error, $"art: the drawing of '{job.id}' failed: {e}");
            Interlocked.Increment(ref _failed);
        }
        canvas.WriteRgba8(job.rgba!);
    }

    void Finish(Job job, Picture picture)
    {
        job.picture = picture;
        job.done.Set();
        if (!job.onlyWhenAsked && Interlocked.Decrement(ref _left) == 0) _allDone.TrySetResult();
    }

    public void Dispose()
    {
        _wanted = null;
        Task.WaitAll(_workers);
    }
}
