/*
 * Plays one path through the real game scene: splash, title, play button, a ball on the cannon,
 * the second-chance panel, the sponsor card and the shielded continuation. Frames advance only
 * when the test steps the host, while the sponsor network reports from its own thread in real
 * time. Fixed waits therefore use StepSeconds, and anything that depends on the network uses
 * StepUntil.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Desktop.Ads;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Desktop.Tests;

/// <summary>
/// The window's scene over the sponsor network, run as the window runs it (no game time while a card
/// is up), without the window: a lost game buys its continuation with a sponsor break.
/// </summary>
[Collection(Worlds.Collection)]
public sealed class SponsorBreakGameTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly SponsorBreakNetwork _sponsor;
    readonly HeadlessHost _host;

    public SponsorBreakGameTests()
    {
        _sponsor = new SponsorBreakNetwork(new AdSettings { loadDelaySeconds = 0f }, new RecordingLog());
        // The network is built first because the host takes both its adverts and its frame time
        // from it; GameSeconds is what holds the game clock still under a card. The layer comes
        // after the host, as it lives in the host's world.
        _host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { Seed = 7, AdNetwork = _sponsor, GameSeconds = _sponsor.GameSeconds });
        _sponsor.CreateLayer();
        GameScene.Register(_host.World);
        _host.World.LoadSceneNow(GameScene.SplashName);
    }

    public void Dispose()
    {
        _host.Dispose();
        _sponsor.Dispose();
    }

    void Step(int frames = 1) => _host.Step(frames);

    void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    void Press(Button button) => _host.Tap(button.rectTransform.GetScreenRect().center);

    /// <summary>Frames until the network's thread has reported what the condition waits for.</summary>
    void StepUntil(Func<bool> condition, string what)
    {
        // The limit is wall-clock time, since the network's thread does not follow stepped frames.
        // The condition is tested before the first step, so no frame passes if it already holds.
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"the sponsor network never got there: {what}");
            Thread.Sleep(5);
            Step();
        }
    }

    [Fact]
    public void A_lost_game_with_a_video_ready_offers_the_second_chance_whose_sponsor_break_buys_the_game_with_the_shield()
    {
        StepSeconds(6f);
        var ads = MediationAdsHelper.Instance!;
        // The video has to be loaded before the game is lost, or there would be no sponsor break
        // to offer.
        StepUntil(ads.isGift4Show, "a rewarded video loaded");
        Press(GameObject.Find("playButton")!.GetComponent<Button>()!);
        StepSeconds(0.6f);
        Assert.False(Game_Controller.isEnd, "the play button started a game");

        var cannon = PlayerController.instance!;
        var at = cannon.transform.position;
        var ball = BallPool.Instance!.getBall(at.X, at.Y + 0.8f, 0f, 50, 2, 0, 1, Ball.FromSpawner, false, false);
        // Stops tweens that could move the ball, so it stays just above the cannon and two frames
        // are enough to lose the game.
        Tween.Cancel(ball.gameObject);
        Step(2);
        var display = MainMenuUI.instance!;
        var second = display.secondChanceUI!.GetComponent<SecondChance>()!;
        Assert.True(second.gameObject.activeSelf, $"the second-chance panel opened (end {display.endUI!.activeSelf}, chance {Game_Controller.secondChance}, isEnd {Game_Controller.isEnd})");
        Assert.False(display.endUI!.activeSelf);

        Press(second.button!);
        var layer = _host.World.Roots.Single(r => r.name == "SponsorBreaks").GetComponent<SponsorLayer>()!;
        Assert.True(_sponsor.isFullScreenUp, "the sponsor card is up");
        Assert.Equal("Reward in 5", layer.countdownText.text);
        // Three seconds of frames take the card from 5 to 2 while Time.time stands still, so the
        // panel's own timer still reads 4 and cannot run out behind the card.
        var gameTime = Time.time;
        StepSeconds(3f);
        Assert.Equal("Reward in 2", layer.countdownText.text);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal("4", second.timmerText!.text);
        // Brings the total to 5.1 s, just past the five-second countdown.
        StepSeconds(2.1f);
        Assert.Equal("Reward earned!", layer.countdownText.text);

        Press(layer.closeButton);
        StepUntil(() => !second.gameObject.activeSelf, "the reward reached the panel");
        Assert.False(Game_Controller.isEnd, "the game goes on");
        Assert.False(Game_Controller.isPaused);
        Assert.False(PlayerController.canHurt, "the cannon is shielded");
        Assert.True(cannon.shield!.activeSelf);
        StepSeconds(2.6f);
        Assert.True(PlayerController.canHurt, "the shield lasts 2.5 s");
        Assert.False(display.endUI.activeSelf);
    }
}
