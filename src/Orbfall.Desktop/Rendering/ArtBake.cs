using System.Numerics;
using Orbfall.Desktop.Art;
using Orbfall.Platform;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The art book drawn into pictures on several cores, in bands of rows, so the biggest drawing is shared out
/// like the rest instead of deciding when the bake ends. Pictures come in the order given; one asked for with
/// <see cref="Get"/> goes ahead of the others, and the asking thread helps draw it. A picture found in the
/// cache is read instead of drawn, when it is asked for. Into a cache being made each drawn picture goes as
/// soon as it is drawn, and is read back from it when asked for: the bake holds only what it is drawing.
/// </summary>
internal sealed class ArtBake : IDisposable
{
    // Perf: a band of 8 K pixels is a 128 KB scratch canvas per core, and with many bands to a picture the cores
    // share few pictures at a time, so few are half drawn at once: the first start's peak is some 20 MB lower than
    // with bands of 64 K, for the same processor time.
    const int PixelsPerBand = 1 << 13;

    // Perf: six cores draw the whole book in well under a second, the asked-for pictures first; more only hold more
    // pictures half drawn at once (a first start's peak some 12 MB higher on 15 cores) and take cores from the window's start.
    const int MaxWorkers = 6;

    /// <summary>One sprite to make: read from the cache when it has it, else drawn band by band.</summary>
    sealed class Job(string id, Vector2 size, float pixelsPerUnit)
    {
        public readonly string id = id;
        public readonly Vector2 size = size;
        public readonly float pixelsPerUnit = pixelsPerUnit;
        public readonly int width = ArtCanvas.PixelsAlong(size.X, pixelsPerUnit), height = ArtCanvas.PixelsAlong(size.Y, pixelsPerUnit);
        // Set before the bake starts (in the cache already) or before done is set (put in the cache being made).
        public volatile Func<Picture?>? cached;
        public bool onlyWhenAsked;
        public int bandRows, bands = -1;
        public int nextBand, bandsDone, cacheTaken;
        public NativePixels? rgba;
        public volatile Picture? picture;
        public readonly ManualResetEventSlim done = new();
    }

    [ThreadStatic] static float[]? _scratch;

    readonly ILogSink _log;
    readonly ArtCache? _cache;
    readonly Job[] _jobs;
    readonly Dictionary<string, Job> _byId = new(StringComparer.Ordinal);
    readonly Task[] _workers;
    readonly TaskCompletionSource _allDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    volatile Job? _wanted;
    int _cursor, _left, _failed, _read, _drawn;

    /// <param name="sprites">What to make, in order.</param>
    /// <param name="cache">
    /// Null, or the cache: one read has its pictures read only when asked for (no memory goes to what is never
    /// shown); one being made takes each picture as it is drawn.
    /// </param>
    public ArtBake(IReadOnlyList<(string id, Vector2 size)> sprites, ArtCache? cache, ILogSink log)
    {
        _log = log;
        _cache = cache;
        _jobs = new Job[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            var (id, size) = sprites[i];
            var job = new Job(id, size, ArtBook.PixelsPerUnitFor(size));
            job.cached = cache?.Reader(id, job.width, job.height);
            job.onlyWhenAsked = job.cached != null;
            _jobs[i] = job;
            _byId[id] = job;
        }
        _left = _jobs.Count(j => !j.onlyWhenAsked);
        if (_left == 0) _allDone.SetResult();
        _workers = new Task[Math.Clamp(Environment.ProcessorCount - 1, 1, MaxWorkers)];
        for (var w = 0; w < _workers.Length; w++) _workers[w] = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
    }

    /// <summary>Done when every picture to be drawn is drawn (those in the cache wait until asked for).</summary>
    public Task Finished => _allDone.Task;

    /// <summary>Whether every picture was drawn or read without a failure.</summary>
    public bool Sound => Volatile.Read(ref _failed) == 0;

    public bool Knows(string id) => _byId.ContainsKey(id);

    /// <summary>Pictures read from the cache and drawn, so far.</summary>
    public (int read, int drawn) Counts => (Volatile.Read(ref _read), Volatile.Read(ref _drawn));

    /// <summary>
    /// The picture of a sprite of the bake, made now when it is not yet; this thread helps. It is held until
    /// <see cref="Forget"/>.
    /// </summary>
    public Picture Get(string id)
    {
        var job = _byId[id];
        if (job.picture is { } ready) return ready;
        _wanted = job;
        while (Step(job)) { }
        job.done.Wait();
        // Not kept when drawn: it went into the cache being made, and is read back now.
        return job.picture ??= ReadOrDraw(job);
    }

    /// <summary>Lets go of a picture that is on the GPU now, so its bytes can be collected; it is not asked for again.</summary>
    public void Forget(string id)
    {
        var job = _byId[id];
        Interlocked.Exchange(ref job.picture, null)?.Free();
        Interlocked.Exchange(ref job.rgba, null)?.Free();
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
        if (job.done.IsSet) return false;
        if (job.cached != null)
        {
            if (Interlocked.Exchange(ref job.cacheTaken, 1) != 0) return false;
            Finish(job, ReadOrDraw(job));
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
            var rgba = job.rgba!.Memory;
            Picture.MakeLevels(rgba.Span, job.width, job.height);
            Interlocked.Increment(ref _drawn);
            var picture = new Picture(job.width, job.height, rgba);
            // One being waited for is handed over as it is; it goes into the cache all the same.
            if (_cache is { Making: true } && _cache.Put(job.id, picture) && _wanted != job) Stored(job);
            else Finish(job, picture);
        }
        return true;
    }

    /// <summary>A picture now in the cache being made: its pixels go at once, and it is read back when asked for.</summary>
    void Stored(Job job)
    {
        job.cached = _cache!.Reader(job.id, job.width, job.height);
        Interlocked.Exchange(ref job.rgba, null)?.Free();
        job.done.Set();
        Left();
    }

    /// <summary>A picture from the cache, or drawn whole on this thread when its bytes there are not sound.</summary>
    Picture ReadOrDraw(Job job)
    {
        Picture? picture;
        try
        {
            picture = job.cached!();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"art: the cache could not be read ({e.Message})");
            picture = null;
        }
        if (picture != null && picture.Width == job.width && picture.Height == job.height)
        {
            Interlocked.Increment(ref _read);
            return picture;
        }
        picture?.Free();
        _log.Write(LogLevel.Warning, $"art: the cached picture of '{job.id}' is not sound; drawing it again");
        Interlocked.Increment(ref _failed);
        Interlocked.Increment(ref _drawn);
        return Picture.Of(ArtBook.Render(job.id, job.size, job.pixelsPerUnit));
    }

    void StartBands(Job job)
    {
        job.rgba = new NativePixels(Picture.BytesFor(job.width, job.height));
        job.bandRows = Math.Max(1, PixelsPerBand / job.width);
        Volatile.Write(ref job.bands, (job.height + job.bandRows - 1) / job.bandRows);
    }

    void DrawBand(Job job, int band)
    {
        var scratch = _scratch ??= Scratch(Math.Max(PixelsPerBand, job.width) * 4);
        if (scratch.Length < job.width * job.bandRows * 4) scratch = _scratch = Scratch(job.width * job.bandRows * 4);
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
        canvas.WriteRgba8(job.rgba!.GetSpan());
    }

    /// <summary>
    /// A core's scratch canvas. Perf: on the pinned heap, apart from the start's big passing arrays (the faces'
    /// atlases, the sounds' samples): amid them on the large-object heap, a scratch made late kept their whole
    /// region committed once they were gone: some 10 MB more at a first start's peak, in some runs.
    /// </summary>
    static float[] Scratch(int floats) => GC.AllocateUninitializedArray<float>(floats, pinned: true);

    void Finish(Job job, Picture picture)
    {
        job.picture = picture;
        job.done.Set();
        if (!job.onlyWhenAsked) Left();
    }

    void Left()
    {
        if (Interlocked.Decrement(ref _left) != 0) return;
        // Drawn: the rest of the bake's scratch goes back to the system now rather than once the title has settled (a
        // collection that only frees keeps it committed).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allDone.TrySetResult();
    }

    public void Dispose()
    {
        _wanted = null;
        Task.WaitAll(_workers);
        foreach (var job in _jobs) Forget(job.id);
    }
}
