/*
 * Runs two reward effects in a headless world: the coin that jumps and then flies to a counter,
 * and the double gold animation that hides itself. Each test builds its objects inside the host's
 * Build callback, switches the effect on or calls it, then steps game time and reads the state
 * left behind. Times come from the components' own constants with a small margin, so the checks
 * follow if those are retuned.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class RewardCoinTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    static RectTransform Centered(Transform parent, string name, Vector2 position)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(80f, 80f);
        rt.anchoredPosition = position;
        return rt;
    }

    [Fact]
    public void A_reward_coin_jumps_to_one_of_its_offsets_then_flies_to_its_counter_fading_and_starts_afresh_when_shown_again()
    {
        CoinAnimation coin = null!;
        RectTransform counter = null!;
        _host.Build("reward", () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
            counter = Centered(canvas, "GoldCounter", new Vector2(-400f, 850f));
            var panel = Centered(canvas, "Panel", new Vector2(0f, -200f));
            var look = Centered(panel.transform, "Coin", Vector2.Zero).gameObject;
            // Switched off before the components go on, so the effect starts at SetActive(true)
            // below and not during the build.
            look.SetActive(false);
            look.AddComponent<Image>();
            coin = look.AddComponent(new CoinAnimation { coinUI = counter.gameObject, coinSprite = ["gold_a", "gold_b"] });
        });
        var image = coin.GetComponent<Image>()!;

        coin.gameObject.SetActive(true);
        Assert.Contains(image.sprite, new[] { "gold_a", "gold_b" });
        // Both ends are allowed.
        Assert.InRange(coin.num[0], 150, 349);
        // The reversed range draws between its bounds, from -150 down to -349.
        Assert.InRange(coin.num[1], -349, -150);

        // The jump ends exactly on an offset; the flight to the counter starts from there.
        var offsets = new[] { (float)coin.num[0], coin.num[1] };
        // The match is by exact float equality, so a frame in mid-jump does not count unless both
        // coordinates equal an offset.
        var landed = _host.StepUntil(() =>
        {
            var p = coin.rt!.anchoredPosition;
            return Array.IndexOf(offsets, p.X) >= 0 && Array.IndexOf(offsets, p.Y) >= 0;
        }, maxFrames: 80);
        Assert.True(landed, "the coin came to rest on one of its offsets");

        _host.StepSeconds(CoinAnimation.FlySeconds + 0.05f);
        // Coin and counter have different parents, so only their world positions can be compared.
        Assert.True(Vector3.Distance(counter.transform.position, coin.transform.position) < 0.5f, "the coin reached its counter");
        Assert.Equal(CoinAnimation.EndAlpha, image.alpha, 3);

        coin.gameObject.SetActive(false);
        coin.gameObject.SetActive(true);
        Assert.Equal(Vector3.Zero, coin.transform.localPosition);
        Assert.Equal(1f, image.alpha);
    }

    [Fact]
    public void The_double_gold_animation_hides_itself_a_fifth_of_a_second_after_it_ends()
    {
        Anix2Gold anim = null!;
        _host.Build("reward", () => anim = new GameObject("x2Gold").AddComponent<Anix2Gold>());
        anim.willfinishAni();
        // Checked 0.05 s before the delay ends, then 0.05 s after it.
        _host.StepSeconds(Anix2Gold.HideDelay - 0.05f);
        Assert.True(anim.gameObject.activeSelf);
        _host.StepSeconds(0.1f);
        Assert.False(anim.gameObject.activeSelf);
    }
}
