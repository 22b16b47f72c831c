/*
 * Checks the start-up bake against a plain reference: pictures baked in bands must match the same
 * pictures drawn whole, byte for byte, whether they were just drawn or came back from a cache
 * file. Sheet names three sprites and their sizes, Bake runs them with or without a cache, and
 * AssertFullSize compares the result with DrawnWhole. The cache tests follow one order of calls:
 * Create, a Put for each picture (by the bake itself or by WriteCache), Complete, then Open on the
 * same folder with the same key. The folder and the log belong to one test instance, and Dispose
 * removes the folder afterwards.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Desktop.Art;
using Orbfall.Desktop.Rendering;
using Orbfall.Platform;

namespace Orbfall.Desktop.Tests;

/// <summary>The start-up bake: pictures drawn in bands on every core, their smaller levels, and the cache of them in the data folder.</summary>
public sealed class ArtBakeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps one case's cache
    /// file out of another's way. The folder is not created here, which is why Dispose looks before
    /// deleting.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-art-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLog _log = new();
    /// <summary>
    /// The bytes run 0 to 31, so the same key reversed is a different one; the case of another
    /// version's cache relies on that.
    /// </summary>
    static readonly byte[] Key = [.. Enumerable.Range(0, 32).Select(i => (byte)i)];

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // A sky of many bands, a ball of a few and a coin of one.
    static readonly string[] Ids = [Sprites.BgDay0, Sprites.BallNormal0, Sprites.Coin0];

    /// <summary>
    /// Keeps the order of Ids, so Sheet()[0] is the sky. Single throws when an id is missing from
    /// Sprites.All or listed twice.
    /// </summary>
    static List<(string id, Vector2 size)> Sheet() =>
        Ids.Select(id => Sprites.All.Single(s => s.id == id)).Select(s => (s.id, new Vector2(s.width, s.height))).ToList();

    /// <summary>
    /// The reference has the full size alone, without smaller levels, at the density
    /// PixelsPerUnitFor gives for that size.
    /// </summary>
    static byte[] DrawnWhole(string id, Vector2 size) => ArtBook.Render(id, size, ArtBook.PixelsPerUnitFor(size)).ToRgba8();

    ArtBake Bake(ArtCache? cache) => new(Sheet(), cache, _log);

    /// <summary>
    /// Sizes in pixels, which a new cache is given before any picture exists. They come from the
    /// same density as DrawnWhole.
    /// </summary>
    static List<(string id, int width, int height)> Pixels() =>
        Sheet().Select(s => (s.id, ArtCanvas.PixelsAlong(s.size.X, ArtBook.PixelsPerUnitFor(s.size)), ArtCanvas.PixelsAlong(s.size.Y, ArtBook.PixelsPerUnitFor(s.size)))).ToList();

    /// <summary>
    /// A picture holds its full size first and the smaller levels after it, so just the leading
    /// bytes are compared. Comparing spans gives a plain true or false, and a failure then shows
    /// the reason instead of a dump of pixels.
    /// </summary>
    static void AssertFullSize(byte[] expected, Picture picture, string because) =>
        Assert.True(expected.AsSpan().SequenceEqual(picture.Rgba.Span[..expected.Length]), because);

    [Fact]
    public async Task Pictures_drawn_in_bands_on_every_core_are_the_pictures_drawn_whole_and_carry_every_smaller_level()
    {
        using var bake = Bake(cache: null);
        // The time limit turns a bake that hangs into a failed test.
        await bake.Finished.WaitAsync(TimeSpan.FromMinutes(1));
        foreach (var (id, size) in Sheet())
        {
            var picture = bake.Get(id);
            AssertFullSize(DrawnWhole(id, size), picture, $"'{id}' drawn in bands differs from it drawn whole");
            Assert.Equal(Picture.BytesFor(picture.Width, picture.Height), picture.Rgba.Length);
        }
        // Eleven levels are the full size and ten smaller ones, so a change to the sky's size or
        // density can change this number.
        Assert.Equal(11, bake.Get(Sprites.BgDay0).Levels);
        Assert.True(bake.Sound, string.Join("\n", _log.Lines));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    public void Smaller_levels_average_premultiplied_pixels_so_edges_keep_their_colour(int channels)
    {
        // 3 x 2: a solid pixel, a clear one, and a solid column the odd width leaves out of the next level.
        var full = new byte[3 * 2 * channels];
        // Each row becomes 200, 0, 255 in every channel; the middle pixel keeps the zeros of the
        // new array.
        for (var y = 0; y < 2; y++)
        {
            full.AsSpan((y * 3) * channels, channels).Fill(200);
            full.AsSpan((y * 3 + 2) * channels, channels).Fill(255);
        }
        // The buffer has room for every level, with the full size at its front; MakeLevels fills
        // in the rest in place.
        var rgba = new byte[Picture.BytesFor(3, 2, channels)];
        full.CopyTo(rgba, 0);
        Picture.MakeLevels(rgba, 3, 2, channels);
        // 3 x 2, then 1 x 1: the mean of the two by two at the top left, every channel alike.
        Assert.Equal(3 * 2 * channels + channels, rgba.Length);
        // (200 + 0 + 200 + 0) / 4 = 100. Weighting by alpha would give 200, and letting in the
        // third column would give more than 100.
        Assert.All(rgba[^channels..], v => Assert.Equal(100, v));
    }

    /// <summary>Ways a cache file can be unfit, and what is done to it.</summary>
    public static TheoryData<string> Damages() => ["cut short in the index", "cut short in the pixels", "another version's", "not a cache", "a changed pixel"];

    /// <summary>
    /// Leaves a complete, closed cache file in the folder, so the caller may open or damage it. The
    /// pictures are first drawn without a cache, then put in one by one, and change may swap a
    /// picture on its way in.
    /// </summary>
    void WriteCache(byte[] key, Func<string, Picture, Picture>? change = null)
    {
        using var bake = Bake(cache: null);
        bake.Finished.Wait();
        using var cache = ArtCache.Create(_folder, key, Pixels(), _log)!;
        foreach (var (id, _) in Sheet())
        {
            var picture = bake.Get(id);
            Assert.True(cache.Put(id, change?.Invoke(id, picture) ?? picture), string.Join("\n", _log.Lines));
        }
        cache.Complete();
    }

    string CachePath => Path.Combine(_folder, ArtCache.FileName);

    [Fact]
    public async Task A_first_bake_puts_each_picture_into_the_new_cache_reads_it_back_when_asked_for_and_the_next_start_reads_them_all()
    {
        // The bake inside this block is disposed before the cache it writes to, and both are
        // closed before the file is opened again below.
        using (var making = ArtCache.Create(_folder, Key, Pixels(), _log)!)
        {
            using var bake = Bake(making);
            await bake.Finished.WaitAsync(TimeSpan.FromMinutes(1));
            Assert.False(File.Exists(CachePath), "the cache took its name before it was complete");
            making.Complete();
            Assert.True(File.Exists(CachePath), string.Join("\n", _log.Lines));
            foreach (var (id, size) in Sheet()) AssertFullSize(DrawnWhole(id, size), bake.Get(id), $"'{id}' read back from the cache being made");
            // The first count is pictures read from the cache, the second pictures drawn: here all
            // three were drawn and then read back, while the next start reads three and draws
            // none.
            Assert.Equal((Ids.Length, Ids.Length), bake.Counts);
        }
        var cache = ArtCache.Open(_folder, Key, _log);
        Assert.NotNull(cache);
        using (cache)
        using (var later = Bake(cache))
        {
            // Each picture read holds its own pixels until it is let go, so pictures asked for together stay themselves.
            var pictures = Sheet().Select(s => later.Get(s.id)).ToList();
            foreach (var ((id, size), picture) in Sheet().Zip(pictures)) AssertFullSize(DrawnWhole(id, size), picture, $"'{id}' read at the next start");
            Assert.Equal((Ids.Length, 0), later.Counts);
        }
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
        Assert.False(File.Exists(CachePath + ".tmp"));
    }

    [Fact]
    public async Task A_second_start_on_the_same_folder_makes_no_cache_over_the_one_being_made_and_keeps_its_pictures()
    {
        // Stays open to the end of the test, so the second Create meets a cache in the making, and
        // the later Open must work while its maker still holds it.
        using var first = ArtCache.Create(_folder, Key, Pixels(), _log)!;
        // A first start's leftover is written over, not cut: its bytes are all replaced before the file is named.
        Assert.Null(ArtCache.Create(_folder, Key, Pixels(), _log));
        Assert.Contains(_log.LinesAt(LogLevel.Warning), l => l.Contains("no cache is made"));
        // Create gave the second start null, so its bake has to manage with no cache at all.
        using var alone = Bake(cache: null);
        using var bake = Bake(first);
        await Task.WhenAll(alone.Finished, bake.Finished).WaitAsync(TimeSpan.FromMinutes(1));
        first.Complete();
        foreach (var (id, size) in Sheet()) AssertFullSize(DrawnWhole(id, size), alone.Get(id), $"'{id}' of the start without a cache");
        using var cache = ArtCache.Open(_folder, Key, _log);
        Assert.True(cache != null, string.Join("\n", _log.Lines));
        using var later = Bake(cache);
        foreach (var (id, size) in Sheet()) AssertFullSize(DrawnWhole(id, size), later.Get(id), $"'{id}' read from the cache the first start made");
    }

    [Fact]
    public void A_cache_left_before_it_is_complete_never_takes_its_name_and_leaves_no_file()
    {
        var bakeOfOne = Bake(cache: null);
        using (bakeOfOne)
        using (var making = ArtCache.Create(_folder, Key, Pixels(), _log)!)
        {
            // The bake draws all three pictures but just the coin is put. Get is called without
            // waiting for Finished, so it has to cope with a picture that is not ready yet.
            Assert.True(making.Put(Ids[^1], bakeOfOne.Get(Ids[^1])));
            // The others never came: completing it does not name it.
            making.Complete();
        }
        // GetFiles throws when the folder is missing, so this also shows that the folder itself
        // stays.
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Null(ArtCache.Open(_folder, Key, _log));
    }

    [Fact]
    public async Task A_sound_cache_is_read_instead_of_drawn_each_picture_when_asked_for()
    {
        // The cached ball is marked, so a picture read from the cache can be told from one drawn.
        WriteCache(Key, (id, p) =>
        {
            if (id != Sprites.BallNormal0) return p;
            // ToArray copies, so the mark goes into the cached picture and not into the one the
            // bake holds.
            var marked = p.Rgba.ToArray();
            marked[0] = 77;
            return new Picture(p.Width, p.Height, marked);
        });
        using var cache = ArtCache.Open(_folder, Key, _log);
        Assert.NotNull(cache);
        using var bake = Bake(cache);
        await bake.Finished.WaitAsync(TimeSpan.FromMinutes(1));
        // With a sound cache the bake finishes having neither read nor drawn anything; the reading
        // waits for Get.
        Assert.Equal((0, 0), bake.Counts);
        Assert.Equal(77, bake.Get(Sprites.BallNormal0).Rgba.Span[0]);
        var (_, skySize) = Sheet()[0];
        AssertFullSize(DrawnWhole(Sprites.BgDay0, skySize), bake.Get(Sprites.BgDay0), "the sky read when asked for is not the sky");
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unfit_cache_is_never_drawn_from_the_art_is_drawn_again_and_a_damaged_file_is_removed(string damage)
    {
        // This case writes a whole, undamaged file under the reversed key, so the key is all that
        // can make Open refuse it.
        WriteCache(damage == "another version's" ? [.. Key.Reverse()] : Key);
        var bytes = File.ReadAllBytes(CachePath);
        switch (damage)
        {
            case "cut short in the index": File.WriteAllBytes(CachePath, bytes[..60]); break;
            case "cut short in the pixels": File.WriteAllBytes(CachePath, bytes[..^100]); break;
            case "not a cache": File.WriteAllBytes(CachePath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]); break;
            case "a changed pixel":
                // Flipping every bit is sure to change the byte. The length and the index stay as
                // they were, so Open accepts the file and the damage shows when the picture is
                // read.
                bytes[^5000] ^= 0xFF;
                File.WriteAllBytes(CachePath, bytes);
                break;
        }

        using var cache = ArtCache.Open(_folder, Key, _log);
        // A refused cache is null here, and the bake then draws everything itself.
        using var bake = Bake(cache);
        foreach (var (id, size) in Sheet()) AssertFullSize(DrawnWhole(id, size), bake.Get(id), $"'{id}' from a cache {damage}");
        if (damage == "a changed pixel")
        {
            Assert.NotNull(cache);
            Assert.Contains(_log.Lines, l => l.Contains("is not sound"));
            // Checked while the cache and the bake are still open, so the file has to go as soon
            // as the damage is found, not at disposal.
            Assert.False(File.Exists(CachePath), "the damaged cache was left for the next start");
        }
        else
        {
            Assert.Null(cache);
            Assert.Contains(_log.Lines, l => l.Contains("is not used"));
        }
    }
}
