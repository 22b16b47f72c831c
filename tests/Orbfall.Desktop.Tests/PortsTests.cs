/*
 * Runs the desktop's sound player, device port and window settings without opening a window,
 * against a recording log and a folder under the temp path. xUnit builds a new instance for each
 * test case, so each one starts with an unused folder name and an empty log. Nothing creates the
 * folder up front: a test does it, or the class under test does when it stores something. Saving
 * with one instance and loading with another stands in for restarting the game.
 */
using Orbfall.Content;
using Orbfall.Desktop.Audio;
using Orbfall.Platform;

namespace Orbfall.Desktop.Tests;

/// <summary>The desktop's ports as the game sees them: sound bookkeeping, the device, the window settings file.</summary>
public sealed class PortsTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-ports-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLog _log = new();

    public void Dispose()
    {
        // The sound and locale tests never create the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Without_a_sound_device_plays_are_still_answered_as_the_game_expects()
    {
        using var audio = RaylibAudio.Silent(_log);
        audio.Play(1, Sounds.MusicTitle, loop: true, volume: 1f);
        audio.Play(2, Sounds.BallHit, loop: false, volume: 1f);
        audio.Update();
        Assert.True(audio.IsPlaying(1), "looping music stopped by itself");
        Assert.True(audio.IsPlaying(2), "a clip that just started is not playing");

        audio.Stop(1);
        Assert.False(audio.IsPlaying(1));

        // Played twice because the name may be logged only once: Assert.Single with a filter fails
        // on no match and on two.
        audio.Play(3, "noSuchClip", loop: true, volume: 1f);
        audio.Play(3, "noSuchClip", loop: true, volume: 1f);
        Assert.False(audio.IsPlaying(3));
        Assert.Single(_log.Lines, l => l.Contains("noSuchClip"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_and_a_damaged_one_is_replaced()
    {
        var first = new DesktopDevice(_folder, _log).UniqueId;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, new DesktopDevice(_folder, _log).UniqueId);

        // WriteAllText creates no directories, so this relies on the first device having made the
        // folder when it stored its id.
        File.WriteAllText(Path.Combine(_folder, DesktopDevice.IdFileName), "not an id");
        var replaced = new DesktopDevice(_folder, _log).UniqueId;
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.Equal(replaced, new DesktopDevice(_folder, _log).UniqueId);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("not a link")]
    public void Links_other_than_http_and_https_are_refused(string url)
    {
        Assert.False(new DesktopDevice(_folder, _log).OpenUrl(url));
    }

    /// <summary>
    /// One unusable side discards both: a width of 20 with a good height of 900 gives 540 x 960,
    /// not 540 x 900. The last row shows what does no harm: properties in another order, an unknown
    /// nested one, and a null X.
    /// </summary>
    [Theory]
    [InlineData(null, 540, 960)]
    [InlineData("{\"Width\":700,\"Height\":900,\"X\":10,\"Y\":20}", 700, 900)]
    [InlineData("{\"Width\":20,\"Height\":900}", 540, 960)]
    [InlineData("{ broken", 540, 960)]
    [InlineData("{\"Width\":\"wide\",\"Height\":900}", 540, 960)]
    [InlineData("{\"Width\":700,\"Height\":[900]}", 540, 960)]
    [InlineData("{\"Width\":700,\"Height\":9e99}", 540, 960)]
    [InlineData("{\"Width\":700,\"Height\":900", 540, 960)]
    [InlineData("[700, 900]", 540, 960)]
    [InlineData("{\"Height\":900,\"Theme\":{\"dark\":[1]},\"Width\":700,\"X\":null}", 700, 900)]
    public void Window_settings_come_from_the_file_when_it_holds_a_usable_size(string? file, int width, int height)
    {
        Directory.CreateDirectory(_folder);
        if (file != null) File.WriteAllText(Path.Combine(_folder, WindowSettings.FileName), file);
        var s = WindowSettings.Load(_folder, _log);
        Assert.Equal((width, height), (s.Width, s.Height));
    }

    [Fact]
    public void Saved_window_settings_read_back_the_same()
    {
        var saved = new WindowSettings(610, 1000, 33, 44);
        saved.Save(_folder, _log);
        Assert.Equal(saved, WindowSettings.Load(_folder, _log));
    }

    /// <summary>
    /// Save clamps each side by itself and does not keep the proportions: 1200 x 400 only has its
    /// height raised to 480, and 20000 x 900 only its width cut to 16384.
    /// </summary>
    [Theory]
    [InlineData(1200, 400, 1200, 480)]
    [InlineData(100, 100, 270, 480)]
    [InlineData(20000, 900, 16384, 900)]
    public void A_window_made_smaller_or_larger_than_allowed_is_remembered_at_the_nearest_size_it_opens_at(int width, int height, int keptWidth, int keptHeight)
    {
        new WindowSettings(width, height, 5, 6).Save(_folder, _log);
        Assert.Equal(new WindowSettings(keptWidth, keptHeight, 5, 6), WindowSettings.Load(_folder, _log));
        // An empty log shows that Load took the clamped size as valid; limits in Save wider than
        // those in Load would show up here.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// An empty variable counts as unset, so the second row moves on to pt_BR. One that is set but
    /// names no country still decides: C.UTF-8 gives "" and fr_FR is not consulted. Whatever
    /// follows '.' or '@' is left out of the country.
    /// </summary>
    [Theory]
    [InlineData(null, null, "en_GB.UTF-8", "GB")]
    [InlineData("", "pt_BR", "en_US.UTF-8", "BR")]
    [InlineData("C.UTF-8", null, "fr_FR.UTF-8", "")]
    [InlineData(null, null, "de", "")]
    [InlineData(null, null, "sr_RS@latin", "RS")]
    [InlineData(null, null, null, "")]
    public void The_country_comes_from_the_first_locale_variable_that_is_set(string? lcAll, string? lcMessages, string? lang, string country) =>
        Assert.Equal(country, DesktopDevice.CountryOfLocale(lcAll, lcMessages, lang));
}
