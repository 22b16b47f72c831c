/*
 * Checks that a sponsor panel starts its clip and sound half a second after it is shown and stops
 * both when it is hidden.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Tests.Services;

public sealed class PlayVideoTests
{
    [Fact]
    public void A_shown_panel_waits_half_a_second_for_the_clip_then_plays_it_and_its_sound_and_hiding_stops_both()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        PlayVideo panel = null!;
        host.Build("t", () =>
        {
            var g = new GameObject("video");
            // The object is inactive while its parts are added, so the wait starts only when the
            // test shows the panel.
            g.SetActive(false);
            panel = g.AddComponent(new PlayVideo
            {
                ri = new GameObject("ri", g.transform).AddComponent<Image>(),
                vp = g.AddComponent(new VideoPlayer { clip = "sponsor_clip" }),
                aus = g.AddComponent(new AudioSource { clip = "sponsor_sound", loop = true }),
            });
        });
        panel.gameObject.SetActive(true);
        host.StepSeconds(0.4f);
        Assert.False(panel.vp!.isPlaying, "the clip is not prepared at once, so the panel waits 0.5 s");
        // The two steps add up to 0.6 s and so pass the 0.5 s that the first, at 0.4 s, had not
        // reached.
        host.StepSeconds(0.2f);
        Assert.True(panel.vp.isPlaying);
        Assert.Equal("sponsor_clip", panel.ri!.sprite);
        Assert.True(panel.aus!.isPlaying);

        panel.gameObject.SetActive(false);
        Assert.False(panel.vp.isPlaying);
        Assert.False(panel.aus.isPlaying);
    }
}
