/*
 * Drives the cannon screen through the headless host with simulated drags, taps and keys, then
 * checks where the strip rests, which buttons show and what the store holds. A CannonScreen starts
 * the game and opens the screen; a test acts on it, lets simulated time pass so that glides and
 * button states settle, and reads the result through the static SnapScroll instance, objects
 * looked up by name and stored keys. Values that the game has to find at its start are written to
 * the store by the callback given to the constructor.
 */
using System.Numerics;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Tests.Screens;

namespace Orbfall.Tests.Progression;

/// <summary>The cannon screen opened from the title, dragged and pressed as a player does.</summary>
sealed class CannonScreen : IDisposable
{
    public readonly StartedGame game;

    /// <summary>
    /// The callback goes to StartedGame, and tests use it to seed the store. The steps are ordered:
    /// time must pass and the ad loads complete before the button is pressed, and one more second
    /// lets the screen open before a test touches the strip.
    /// </summary>
    public CannonScreen(Action<HeadlessHost>? before = null)
    {
        game = new StartedGame(before);
        game.host.StepSeconds(6f);
        game.host.Ads.CompleteLoads();
        game.Press(StartedGame.Named("cannonsButton"));
        game.host.StepSeconds(1f);
    }

    public HeadlessHost host => game.host;
    /// <summary>
    /// Looked up again on every access, so it can be used only once the cannon screen has set the
    /// instance.
    /// </summary>
    public static SnapScroll strip => SnapScroll.instance!;
    public float x => strip.contenRect!.anchoredPosition.X;

    /// <summary>Pixels on the screen per unit of the strip.</summary>
    float PixelsPerUnit => strip.contenRect!.GetScreenRect().width / strip.contenRect.sizeDelta.X;

    /// <summary>Drags the strip by <paramref name="cannons"/> places (to the left shows later cannons) and lets go.</summary>
    public void Drag(float cannons, float settleSeconds = 1.5f)
    {
        var from = StartedGame.Named("strip").GetComponent<RectTransform>()!.GetScreenRect().center;
        // Later cannons lie at a more negative x, hence the minus sign: a drag of 2 places moves
        // the pointer left by two spacings, converted from strip units to screen pixels.
        var by = -cannons * SnapScroll.Spacing * PixelsPerUnit;
        host.Press(from);
        host.Step();
        // The way is split into ten moves with a frame after each, so the strip sees a continuous
        // drag and not one jump.
        for (var k = 1; k <= 10; k++)
        {
            host.MoveTo(from + new Vector2(by * k / 10f, 0f));
            host.Step();
        }
        host.Release();
        // The default time is long enough for the glide to finish; a very short one leaves the
        // strip still moving.
        host.StepSeconds(settleSeconds);
    }

    /// <summary>
    /// False both when no object of that name is found and when it or a parent is inactive.
    /// </summary>
    public bool Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true };

    public void Dispose() => game.Dispose();
}

public sealed class CannonCarouselTests
{
    /// <summary>
    /// The rows put the places 360 units apart: -180 is halfway between 0 and 1, and -540 halfway
    /// between 1 and 2. A position before the first cannon (200) or far past the last (-9999) is
    /// clamped to index 0 or 9.
    /// </summary>
    [Theory]
    [InlineData(-180f, 0)]
    [InlineData(-181f, 1)]
    [InlineData(-179f, 0)]
    [InlineData(-540f, 1)] // exactly halfway keeps the lower index
    [InlineData(200f, 0)]
    [InlineData(-9999f, 9)]
    public void The_strip_rests_on_the_nearest_cannon_and_halfway_on_the_lower_index(float x, int nearest)
    {
        using var screen = new CannonScreen();
        Assert.Equal(nearest, CannonScreen.strip.Nearest(x));
    }

    [Fact]
    public void The_arrows_beside_the_strip_step_it_one_cannon_at_a_time_from_the_keyboard_and_stop_at_the_ends()
    {
        using var screen = new CannonScreen();
        var seen = new List<int>();
        void Arrow(Key key)
        {
            GameScreens.Press(screen.host, key);
            // The index is recorded only after the glide has had time to end.
            screen.host.StepSeconds(1.5f);
            seen.Add(CannonScreen.strip.imageIndex);
        }

        void RingWith(Key key, string button)
        {
            // Ten presses at most, so a button that can't be reached fails the assertion below
            // instead of looping for ever.
            for (var i = 0; i < 10 && screen.host.World.Ui.FocusedControl?.name != button; i++) GameScreens.Press(screen.host, key);
            Assert.Equal(button, screen.host.World.Ui.FocusedControl?.name);
        }

        // The arrow keys ring the strip's arrows like any button, and Enter presses the one ringed.
        GameScreens.Press(screen.host, Key.Down);
        RingWith(Key.Right, "nextCannon");
        Arrow(Key.Enter);
        Arrow(Key.Enter);
        Assert.Equal(-2 * SnapScroll.Spacing, screen.x, 0.5f);
        RingWith(Key.Left, "previousCannon");
        // From index 2 the three presses give 1, 0 and 0 again: the last one finds the strip at
        // its end and leaves it there.
        for (var i = 0; i < 3; i++) Arrow(Key.Enter);
        Assert.Equal([1, 2, 1, 0, 0], seen);
        Assert.Equal(0f, screen.x, 0.5f);

        // A drag after the arrows rests on the cannon nearest to where it is let go, as before.
        screen.Drag(1.4f);
        Assert.Equal(1, CannonScreen.strip.imageIndex);
    }

    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(0.6f, 1)]
    [InlineData(2.3f, 2)]
    public void Let_go_between_cannons_the_strip_glides_to_the_nearer_one_which_grows_while_its_neighbours_shrink(float dragged, int restsOn)
    {
        using var screen = new CannonScreen();
        screen.Drag(dragged);

        Assert.Equal(restsOn, CannonScreen.strip.imageIndex);
        Assert.Equal(-restsOn * SnapScroll.Spacing, screen.x, 0.5f);
        Assert.Equal(SnapScroll.MostScale, CannonScreen.strip.imageScale[restsOn].X, 0.01f);
        // Two places away is far enough for the scale to be at its least. The largest index used
        // is 2 + 2 = 4, inside the ten cannons.
        var far = restsOn + 2;
        Assert.Equal(SnapScroll.LeastScale, CannonScreen.strip.imageScale[far].X, 0.01f);
        Assert.True(screen.Shown("bulletAnimation"), "the chosen cannon's shots show while the strip rests");
    }

    [Fact]
    public void Mid_glide_the_shots_hide_and_only_cannons_within_three_places_show()
    {
        using var screen = new CannonScreen();
        // Let go at 1.4 places, the strip heads back to place 1 but hasn't arrived after 0.02
        // seconds. Cannon 4 is then between 2.6 and 3 places away and shows, while cannon 5 is at
        // least 3.6 away and is hidden.
        screen.Drag(1.4f, settleSeconds: 0.02f);
        Assert.False(screen.Shown("bulletAnimation"));
        Assert.NotEqual(-SnapScroll.Spacing, screen.x);
        Assert.True(CannonScreen.strip.canonImage[4].activeSelf);
        Assert.False(CannonScreen.strip.canonImage[5].activeSelf);
    }

    [Fact]
    public void The_first_cannon_in_use_shows_the_in_use_mark_and_the_video_cannon_only_the_video_button()
    {
        using var screen = new CannonScreen();
        Assert.True(screen.Shown("inUseMark"));
        Assert.False(screen.Shown("useButton"));
        Assert.Equal("Greenland", CannonScreen.strip.canonNameText!.text);

        screen.Drag(4f);
        Assert.Equal(SnapScroll.VideoCannon, CannonScreen.strip.imageIndex);
        Assert.Equal(
            (false, false, false, false, true),
            (screen.Shown("inUseMark"), screen.Shown("useButton"), screen.Shown("useTrialButton"), screen.Shown("coinButton"), screen.Shown("adBuyButton")));

        screen.game.Press(StartedGame.Named("adBuyButton"));
        // Watching the video to its end is what grants the cannon; the short wait lets the buttons
        // change.
        screen.host.Ads.CloseShown(watchedToEnd: true);
        screen.host.StepSeconds(0.2f);
        Assert.Equal(1, screen.host.Store.GetInt("mem_purchase_cn_4"));
        Assert.True(screen.Shown("useButton"));
    }

    [Theory]
    [InlineData(1500, 0)]
    [InlineData(1499, 1499)]
    public void Buying_for_gold_takes_the_price_and_owns_the_cannon_at_once_or_opens_the_not_enough_gold_popup(int gold, int left)
    {
        // 1500 is exactly the price of cannon 3, so it is enough and leaves 0. With 1499 nothing
        // is taken and the popup opens.
        using var screen = new CannonScreen(h => h.Store.SetInt("coin", gold));
        screen.Drag(3f);
        var price = CanonSciptableObject.instance!.CanonPrice(3);
        Assert.Equal(1500, price);
        Assert.Equal("1.5K", CannonScreen.strip.canonCoinPriceText!.text);

        screen.game.Press(StartedGame.Named("coinButton"));
        screen.host.Step();

        Assert.Equal(left, screen.host.Store.GetInt("coin"));
        var bought = gold >= price;
        Assert.Equal(bought ? 1 : 0, screen.host.Store.GetInt("mem_purchase_cn_3"));
        Assert.Equal(bought, screen.Shown("useButton"));
        Assert.Equal(!bought, Orbfall.Screens.PopupControl.isShow);
        // Buying only makes the cannon owned. Wearing it takes a further press of the use button,
        // which stores its index.
        if (!bought) return;
        screen.game.Press(StartedGame.Named("useButton"));
        screen.host.Step();
        Assert.Equal(3, screen.host.Store.GetInt("currentCanonIndex"));
        Assert.True(screen.Shown("inUseMark"));
    }

    [Fact]
    public void A_special_cannon_with_trial_uses_offers_them_and_without_any_points_to_the_daily_gift()
    {
        using var screen = new CannonScreen(h => h.Store.SetInt("mem_count_trial_laser", 3));
        screen.Drag(1f);
        Assert.True(screen.Shown("useTrialButton"));
        Assert.Equal("use x3", CannonScreen.strip.trialUseButtonText!.text);
        screen.game.Press(StartedGame.Named("useTrialButton"));
        screen.host.Step();
        Assert.Equal(1, screen.host.Store.GetInt("currentCanonIndex"));
        // Choosing a trial cannon doesn't spend a use; that is left to
        // CanonTrialController.CheckTrial.
        Assert.Equal(3, screen.host.Store.GetInt("mem_count_trial_laser"));
        Assert.True(screen.Shown("inUseMark"));

        // Drags are relative to where the strip rests, so one place from cannon 1 leads to cannon
        // 2, for which no trial uses were stored.
        screen.Drag(1f);
        Assert.Equal(2, CannonScreen.strip.imageIndex);
        Assert.True(screen.Shown("giftHint"));
        Assert.False(screen.Shown("useTrialButton") || screen.Shown("coinButton") || screen.Shown("adBuyButton"));
    }
}
