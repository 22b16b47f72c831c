/*
 * Starts the whole game headless for each test case and checks when the upgrade guide opens, what
 * its button buys, and how it keeps the banner off the title. The constructor runs from the splash
 * to the title and Dispose ends that host, so a case starts from its own world. The static
 * shortcuts read singletons of the scene and hold only once the constructor has finished.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Tests.Screens;

/// <summary>The upgrade guide and the banner of the title screen, in the game as it starts.</summary>
public sealed class GuideTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public GuideTests()
    {
        GameScene.Register(_host.World);
        _host.World.LoadSceneNow(GameScene.SplashName);
        _host.StepSeconds(7f);
        _host.Ads.CompleteLoads();
    }

    public void Dispose() => _host.Dispose();

    static GuideControl Guide => Social_UI.instance!.guideline!;
    static MainUI Title => MainUI.instance!;
    /// <summary>
    /// Having no banner at all counts as not shown, as the pattern fails on null.
    /// </summary>
    bool BannerShown => _host.Ads.banner is { visible: true };

    /// <summary>
    /// Switching the title off and on runs its opening again. The second that follows lets it ask
    /// for a banner, whose load is then completed by hand before a last step.
    /// </summary>
    void ShowTitleAgain()
    {
        Title.gameObject.SetActive(false);
        Title.gameObject.SetActive(true);
        _host.StepSeconds(1f);
        _host.Ads.CompleteLoads();
        _host.Step();
    }

    [Fact]
    public void The_banner_stays_away_from_the_title_while_the_guides_upgrade_page_is_up()
    {
        Guide.showGuide(GuideControl.UpgradePage);
        Assert.True(GuideControl.isShowGuiUpgrade);
        Assert.False(BannerShown);

        ShowTitleAgain();

        Assert.False(BannerShown);
    }

    [Fact]
    public void The_title_shows_the_banner_without_the_guide()
    {
        // Hidden first, so that a banner seen afterwards must come from the title's opening.
        MediationAdsHelper.Instance!.hideBanner();
        ShowTitleAgain();
        Assert.True(BannerShown);
    }

    [Fact]
    public void The_guides_button_buys_one_fire_speed_upgrade_and_the_guide_does_not_come_back()
    {
        // 25 gold pays the price of 20 once and leaves 5, so a second purchase would show in the
        // coins.
        StoreKeys.Coin.Set(25);
        Guide.showGuide(GuideControl.UpgradePage);
        Assert.Equal("20", Guide.txtbtPrice!.text);
        Assert.True(Guide.suggesUpgrade!.activeSelf);
        Assert.False(Guide.suggestBuy!.activeSelf);

        Guide.onclicjUpgrade();

        Assert.Equal(6, StoreKeys.BulletPerSecond.Get());
        Assert.Equal(5, StoreKeys.Coin.Get());
        Assert.False(Guide.gameObject.activeSelf);
        Assert.False(GuideControl.isShowGuiUpgrade);
        Assert.Equal(1, StoreKeys.IsShowGuide.Get());
    }

    [Fact]
    public void Closing_the_guide_leaves_it_due_again()
    {
        Guide.showGuide(GuideControl.UpgradePage);
        Guide.onclickClose1();
        Assert.False(Guide.gameObject.activeSelf);
        Assert.Equal(0, StoreKeys.IsShowGuide.Get());
        Assert.False(GuideControl.isShowGuiUpgrade);
    }

    /// <summary>
    /// Gold equal to the price of 20 opens the guide, 19 is one short, and with the used flag at 1
    /// even 500 does not open it.
    /// </summary>
    [Theory]
    [InlineData(20, 0, true)]
    [InlineData(19, 0, false)]
    [InlineData(500, 1, false)]
    public void Back_from_the_end_screen_the_guide_opens_while_the_gold_covers_the_price_and_it_was_never_used(int coin, int guideUsed, bool opens)
    {
        StoreKeys.Coin.Set(coin);
        StoreKeys.IsShowGuide.Set(guideUsed);
        Title.gameObject.SetActive(false);
        var end = Orbfall.Arena.MainMenuUI.instance!.endUI!.GetComponent<EndUI>()!;
        end.gameObject.SetActive(true);
        end.clickMainButton();
        Assert.True(Title.gameObject.activeSelf);
        Assert.Equal(opens, Guide.gameObject.activeSelf);
        Assert.Equal(opens, GuideControl.isShowGuiUpgrade);
    }
}
