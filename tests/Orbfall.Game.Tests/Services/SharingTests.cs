/*
 * Drives sharing and the screenshot key through one player's title screen, then reads the results
 * from the host's device: clipboard, opened links and saved screenshots. Each test gets its own
 * player with a room hub of its own, disposed afterwards. Clicks and keys take effect over the
 * following frames, so the tests step the host before they assert.
 */
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Tests.Versus;

namespace Orbfall.Tests.Services;

/// <summary>The social bar's share and the screenshot key, as a player uses them on the title screen.</summary>
public sealed class SharingTests : IDisposable
{
    const string StorePage = "https://play.google.com/store/apps/details?id=com.orbfall.arcade";

    readonly VersusPlayer _me = new(new InProcessRoomHub(), "Me", 0, "device-me");

    public void Dispose() => _me.Dispose();

    /// <summary>
    /// Text counts only while the toast is active, so a message left in a hidden toast cannot
    /// satisfy a test.
    /// </summary>
    string ToastText => _me.Read(() => Toast.Instance!.gameObject.activeSelf ? Toast.Instance.txtToast!.text : "");

    [Theory]
    [InlineData(true, "Play with me " + StorePage, "https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Fplay.google.com%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.orbfall.arcade", "Link copied: paste it to share!")]
    [InlineData(false, "", null, "Could not share: no connection")]
    public void Share_copies_the_line_and_link_says_so_and_opens_the_share_page_once_logged_in(bool online, string clipboard, string? opened, string toast)
    {
        // Sharing depends on the leaderboard login, so taking the leaderboards offline is enough
        // to make it fail; a null link in the data means no page may open.
        _me.host.Leaderboards.Offline = !online;
        _me.Click("shareButton");
        _me.host.Step(2);
        Assert.Equal(clipboard, _me.host.Device.Clipboard);
        Assert.Equal(opened == null ? [] : [opened], _me.host.Device.OpenedLinks);
        Assert.Equal(toast, ToastText);
    }

    [Fact]
    public void A_link_that_is_not_a_web_link_is_never_shared()
    {
        _me.Read(() =>
        {
            Orbfall.Services.FBHelper.Instance!.shareLink("t", "d", "file:///etc/passwd");
            // Read expects a function with a result, hence the unused 0.
            return 0;
        });
        _me.host.Step(2);
        Assert.Equal("", _me.host.Device.Clipboard);
        Assert.Empty(_me.host.Device.OpenedLinks);
    }

    [Fact]
    public void F12_saves_the_frame_as_a_png_in_the_data_folder_and_shows_where()
    {
        _me.host.SetKey(Key.F12, true);
        _me.host.Step();
        // Press and release fall in separate frames, and the whole stroke must give just one
        // screenshot.
        _me.host.SetKey(Key.F12, false);
        _me.host.Step();
        var path = Assert.Single(_me.host.Device.Screenshots);
        Assert.Equal(Path.Combine(_me.host.DataFolder, "screenshots"), Path.GetDirectoryName(path));
        Assert.EndsWith(".png", path);
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.Equal("Screenshot saved: " + path, ToastText);
    }
}
