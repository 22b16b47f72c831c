/*
 * Checks the path of a promotion picture from its address to a file in the data folder and on to
 * the button on the title screen. Download queues an answer, asks the store for the picture and
 * steps the world until the callback reports an id; the tests then look for the file named after
 * that id. Png and Jpeg make just enough header for the size checks, so no real picture is needed.
 * The service instances are static while some tests run a second world, so calls for the main
 * player go through its Read method.
 */
using System.Buffers.Binary;
using Orbfall.Platform;
using Orbfall.Services;
using Orbfall.Tests.Versus;

namespace Orbfall.Tests.Services;

/// <summary>The cross-promotion pictures: downloaded, kept in the data folder only when they are PNG or JPEG within the caps, and shown.</summary>
public sealed class ImageCacheTests : IDisposable
{
    readonly VersusPlayer _me = new(new InProcessRoomHub(), "Me", 0, "device-me");

    public void Dispose() => _me.Dispose();

    SDKManager Store => _me.Read(() => SDKManager.Instance!);

    /// <summary>The start of a PNG file: its signature and header chunk with the picture's size.</summary>
    static byte[] Png(int width, int height)
    {
        // The 33 bytes are the 8 of the signature, 4 of chunk length, 4 of chunk type, 13 of
        // header data and 4 of checksum. Width and height open the header data at 16 and 20; the
        // rest stays zero, so a picture is kept without its checksum being right.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>The start of a JPEG file: a comment segment, then the frame header with the size.</summary>
    static byte[] Jpeg(int width, int height)
    {
        // The comment segment of length 4 stands before the frame header, so a reader has to skip
        // segments by their length to reach the size. In the frame header the height, at 13, comes
        // before the width, at 15.
        byte[] b = [0xFF, 0xD8, 0xFF, 0xFE, 0, 4, (byte)'h', (byte)'i', 0xFF, 0xC0, 0, 11, 8, 0, 0, 0, 0, 3, 1, 0x22, 0];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(13), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(15), (ushort)width);
        return b;
    }

    string? Download(string url, byte[]? answer)
    {
        // A null answer registers nothing for the address, which makes the request fail. The id
        // must be reported in that case too, or the wait below runs out after 200 steps.
        if (answer != null) _me.host.Http.BinaryAnswers[url] = answer;
        string? reported = null;
        _me.Read(() =>
        {
            Store.DownloadImageWithCB(url, id => reported = id);
            return 0;
        });
        Assert.True(_me.host.StepUntil(() => reported != null, 200), "the download reports its id");
        return reported;
    }

    /// <summary>
    /// The GIF bytes hold the same 287 by 119 size as the good pictures, so the format alone
    /// refuses them. The two large PNG cases break one cap each: 5000 is over the side cap of 2048,
    /// and 33 bytes plus 2 MiB is over the byte cap of 1 MiB.
    /// </summary>
    public static TheoryData<string, byte[]?, bool> Downloads => new()
    {
        { "png", Png(287, 119), true },
        { "jpeg", Jpeg(287, 119), true },
        { "gif", "GIF89a\x1F\x01\x77\x00"u8.ToArray(), false },
        { "text", "<html>not found</html>"u8.ToArray(), false },
        { "png too large", Png(5000, 100), false },
        { "png too many bytes", [.. Png(10, 10), .. new byte[2 << 20]], false },
        { "failed download", null, false },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void A_download_is_kept_only_when_it_is_a_png_or_jpeg_within_the_caps_and_its_id_is_reported_always(string what, byte[]? answer, bool kept)
    {
        var url = "https://cdn.example.com/promo/" + what.Replace(' ', '_') + ".img";
        var id = Download(url, answer);
        // The id is the Base64 of the address with each '/' taken out, since that sign would split
        // the file name into folders.
        Assert.Equal(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(url)).Replace("/", ""), id);
        var file = Path.Combine(_me.host.DataFolder, "image_" + id + ".dat");
        Assert.Equal(kept, File.Exists(file));
        // The local lookup must agree with the disk: a prefixed path for a kept picture, null for
        // a refused one.
        Assert.Equal(kept ? SDKManager.CachedSpritePrefix + file : null, _me.Read(() => Store.LoadTextureInLocal(id!, 287, 119)));
    }

    /// <summary>
    /// The picture with 1000 extra bytes is 1033 bytes long and passes a cap of 2048; with 3000
    /// extra it is 3033 and does not. A side equal to the cap is allowed. The last case serves a
    /// byte cap of 5, which is refused, so the default of 1 MiB stays and the 3033 bytes are kept.
    /// The served texts hold no other key, so the caps are read even where the required keys are
    /// missing.
    /// </summary>
    public static TheoryData<string, int?, string?, byte[], bool, (int, int)> Caps => new()
    {
        { "a stored byte cap keeps a smaller picture", 2048, null, [.. Png(10, 10), .. new byte[1000]], true, (2048, 2048) },
        { "a stored byte cap refuses a larger one", 2048, null, [.. Png(10, 10), .. new byte[3000]], false, (2048, 2048) },
        { "a configured side cap refuses a wider picture", null, """{ "max_image_side": 100 }""", Png(200, 50), false, (1 << 20, 100) },
        { "a configured side cap keeps one as wide", null, """{ "max_image_side": 100 }""", Png(100, 50), true, (1 << 20, 100) },
        { "a configured cap out of its range is refused", null, """{ "max_image_bytes": 5 }""", [.. Png(10, 10), .. new byte[3000]], true, (1 << 20, 2048) },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void The_caps_are_settings_of_the_store_and_of_the_remote_configuration(string what, int? storedBytes, string? served, byte[] picture, bool kept, (int bytes, int side) stored)
    {
        using var game = new RemoteConfigFixture(served, store =>
        {
            if (storedBytes is { } b) store.SetInt("mem_max_image_bytes", b);
        });
        const string url = "https://cdn.example.com/promo/capped.png";
        game.host.Http.BinaryAnswers[url] = picture;
        string? id = null;
        // The player of this class already has a world of its own, so this one is made the active
        // world before the static SDKManager.Instance is used.
        game.host.Activate();
        SDKManager.Instance!.DownloadImageWithCB(url, reported => id = reported);
        Assert.True(game.host.StepUntil(() => id != null, 200), what + ": the download reports its id");
        Assert.Equal(kept, File.Exists(Path.Combine(game.host.DataFolder, "image_" + id + ".dat")));
        Assert.Equal(stored, (game.store.GetInt("mem_max_image_bytes", 1 << 20), game.store.GetInt("mem_max_image_side", 2048)));
    }

    /// <summary>
    /// An id becomes part of a file name, so one with separators or parent folders could point
    /// outside the data folder. Such ids and the empty one get no path, saving answers false even
    /// for a good picture, and the search through all subfolders finds nothing written.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b")]
    [InlineData("..\\x")]
    [InlineData("")]
    public void An_id_that_is_not_one_the_cache_makes_names_no_file(string id)
    {
        Assert.Null(_me.Read(() => Store.PathOf(id)));
        Assert.False(_me.Read(() => Store.SaveTextureInLocal(Png(10, 10), id)));
        Assert.Empty(Directory.GetFiles(_me.host.DataFolder, "image_*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Only_web_addresses_are_downloaded()
    {
        // Download itself asserts that the id is reported, so a refused address still answers its
        // caller and only the request is left out.
        Download("file:///etc/passwd", null);
        Assert.DoesNotContain(_me.host.Http.Requests, r => r.StartsWith("file:"));
    }

    [Fact]
    public void The_other_game_button_shows_a_held_picture_and_starts_downloading_the_others()
    {
        const string held = "https://cdn.example.com/held.png", missing = "https://cdn.example.com/missing.png";
        // The held picture is fetched first but stands second in the list below, so the button has
        // to pass over the first game to find it. That is why the index ends on 1.
        Download(held, Png(287, 119));
        var image = _me.Read(() => Social_UI.instance!.otherGameImage!);
        _me.Read(() =>
        {
            var remote = FIRhelper.Instance!;
            remote.listOtherGame = OtherGameModel.ParseList($"Missing,https://store.example.com/m,{missing};Held,https://store.example.com/h,{held}");
            Social_UI.instance!.ShowOtherGame();
            return 0;
        });
        Assert.Equal(SDKManager.CachedSpritePrefix + Path.Combine(_me.host.DataFolder, "image_" + Store.createIdImgFromUrl(held) + ".dat"), image.sprite);
        Assert.True(_me.Read(() => image.gameObject.activeSelf));
        Assert.Equal(1, _me.Read(() => FIRhelper.Instance!.idxOther));

        _me.Click("otherGameButton");
        // The link opened belongs to the game whose picture is shown, not to the first game of the
        // list.
        Assert.Equal(["https://store.example.com/h"], _me.host.Device.OpenedLinks);

        // Nothing held: the picture stays hidden and every picture is fetched for a later showing.
        _me.Read(() =>
        {
            var remote = FIRhelper.Instance!;
            remote.listOtherGame = OtherGameModel.ParseList($"Missing,https://store.example.com/m,{missing}");
            Social_UI.instance!.ShowOtherGame();
            return 0;
        });
        Assert.False(_me.Read(() => image.gameObject.activeSelf));
        Assert.True(_me.IsShown("otherGameButton"), "a game to open: the button stays, with its words");
        Assert.True(_me.host.StepUntil(() => _me.host.Http.Requests.Contains(missing), 100));

        // No game to open: no button that does nothing.
        _me.Read(() =>
        {
            FIRhelper.Instance!.listOtherGame = [];
            Social_UI.instance!.ShowOtherGame();
            return 0;
        });
        Assert.False(_me.IsShown("otherGameButton"));
    }

    [Fact]
    public void A_picture_that_comes_while_another_world_runs_goes_to_the_world_that_asked_for_it()
    {
        const string url = "https://cdn.example.com/promo/late.png";
        var answer = new TaskCompletionSource<byte[]?>();
        // The answer is a task completed by hand, which keeps the download open while a second
        // world is brought up.
        _me.host.Http.LateAnswers[url] = answer.Task;
        string? reported = null;
        _me.Read(() =>
        {
            Store.DownloadImageWithCB(url, id => reported = id);
            return 0;
        });
        using var other = new VersusPlayer(new InProcessRoomHub(), "Other", 0, "device-other");
        // The sum over both dispatchers ends the wait whichever world receives the answer; the
        // steps that follow tell which one it was. The count is taken before the result is set, so
        // the rise cannot be missed.
        int Queued() => _me.host.World.Dispatcher.PendingCount + other.host.World.Dispatcher.PendingCount;
        var before = Queued();
        answer.SetResult(Png(287, 119));
        Assert.True(SpinWait.SpinUntil(() => Queued() > before, 10_000), "the answer is handed to a world");
        // Stepping the other world first would run the callback there if it had been queued in the
        // wrong place.
        other.host.Step(2);
        Assert.Null(reported);
        Assert.True(_me.host.StepUntil(() => reported != null, 2), "the world that asked hears of it");
        Assert.True(File.Exists(Path.Combine(_me.host.DataFolder, "image_" + reported + ".dat")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_list_that_comes_while_the_title_shows_puts_its_picture_on_the_button_once_downloaded(bool downloads)
    {
        const string picture = "https://cdn.example.com/promo/star.png";
        // Without an answer the download fails, and the button must then stay hidden although the
        // list names a game.
        if (downloads) _me.host.Http.BinaryAnswers[picture] = Png(287, 119);
        var image = _me.Read(() => Social_UI.instance!.otherGameImage!);
        Assert.False(_me.IsShown("otherGameButton"), "no list yet, no button");
        _me.Read(() =>
        {
            FIRhelper.Instance!.parserConfig(ConfigWithGames("Star Drop,https://store.example.com/star," + picture));
            return 0;
        });
        // This line is logged for a failed download as well, so both cases can wait for it before
        // they look at the button.
        var done = "mysdk: cbDownloadImageWithCB imgid=" + Store.createIdImgFromUrl(picture);
        Assert.True(_me.host.StepUntil(() => _me.host.Log.Lines.Any(l => l.EndsWith(done, StringComparison.Ordinal)), 200), "the new list's picture is fetched at once");
        _me.host.Step(2);
        Assert.Equal(downloads, _me.Read(() => image.gameObject.activeInHierarchy));
        Assert.Equal(downloads ? SDKManager.CachedSpritePrefix + Path.Combine(_me.host.DataFolder, "image_" + Store.createIdImgFromUrl(picture) + ".dat") : null, downloads ? image.sprite : null);
    }

    /// <summary>A whole configuration of the game's own values, with the other games given.</summary>
    static string ConfigWithGames(string linkog) => $$"""
        {"ver":100,"numover_show_full":0,"deltal_show_full":1,"deltal_show_gift":1,"total_times_show_gift":30,
        "default_vibrate":0,"per_add_money":75,"per_drop_coin":65,"k_x_money_end":2,"k_x_money_off_gift":2,
        "k4maxlose1":5,"k4maxlose2":5,"is_drop_item_play":0,"is_use_item_play":0,"is_use_xcoin_play":1,
        "use_new_caculator_ball":0,"use_rate_get_coin":0,"is_Show_Start":0,"linkog":"{{linkog}}"}
        """;
}
