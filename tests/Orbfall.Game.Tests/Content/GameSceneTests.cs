/*
 * Opens the game through its real path, registering the scenes, loading the splash and waiting
 * until the game scene has taken over, then checks the title screen over the arena. Tests look
 * objects up by name in the world's tree or through the screens' static instances, and act by
 * tapping buttons or calling a screen's method. Several run at more than one window size, because
 * the camera's view and the counters' place depend on it. One swaps in a store file on disk to see
 * what happens when saving fails.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Tests.Content;

/// <summary>The game as the window opens it: the splash, then the game scene with its title screen over the arena.</summary>
public sealed class GameSceneTests
{
    /// <summary>
    /// Takes the first match in root order and throws when there is none, so a renamed object fails
    /// with its name and not with a null reference later.
    /// </summary>
    static GameObject Find(World world, string name) =>
        world.Roots.Select(r => Find(r.transform, name)).FirstOrDefault(t => t != null)?.gameObject
        ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>
    /// Searches depth first, the object itself before its children, and ignores active flags, so
    /// hidden popups and images are found too.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        for (var i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The position is taken as the sprite's centre, so half the world height leads to an edge.
    /// </summary>
    static float Top(SpriteRenderer r) => r.transform.position.Y + r.worldSize.Y / 2f;
    static float Bottom(SpriteRenderer r) => r.transform.position.Y - r.worldSize.Y / 2f;

    static HeadlessHost Open(int width, int height)
    {
        var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        // Half a second is enough for the splash to hand over to the game scene; the tests rely on
        // that scene being loaded on return.
        host.StepSeconds(0.5f);
        return host;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(900, 2000)]
    public void The_window_opens_on_the_title_over_the_arena_with_its_ground_at_minus_2_5_and_the_cannon_on_it(int width, int height)
    {
        using var host = Open(width, height);

        Assert.Equal(SplashControll.GameSceneName, host.World.SceneName);
        Assert.True(MainUI.instance!.gameObject.activeInHierarchy, "the title screen shows");
        Assert.False(MainMenuUI.instance!.gameObject.activeSelf, "the play display waits for a game");
        Assert.True(Game_Controller.isEnd, "no game runs on the title screen");

        var cam = Camera.main!;
        Assert.Equal(MainUI.TitleCameraOffset, cam.transform.position.Y, 3);
        var floor = Find(host.World, "floor").GetComponent<SpriteRenderer>()!;
        Assert.Equal(Tuning.GroundY, Top(floor), 3);
        // An orthographic camera's view ends orthographicSize below its centre, and the floor must
        // reach at least that far.
        Assert.True(Bottom(floor) <= cam.transform.position.Y - cam.orthographicSize, "the floor does not reach the bottom of the title's view");
        Assert.True(floor.worldSize.X >= 2f * cam.halfWidth, "the floor is narrower than the view");
        foreach (var (name, side) in new[] { ("wallLeft", -1f), ("wallRight", 1f) })
        {
            var wall = Find(host.World, name).GetComponent<SpriteRenderer>()!;
            // The edge facing the arena. Multiplying by side lets one test serve both walls: a
            // left wall at -4 with width 2 has its inner edge at -3, and -1 * -3 = 3 must be at
            // least the half width.
            var inner = wall.transform.position.X - side * wall.worldSize.X / 2f;
            Assert.True(side * inner >= cam.halfWidth, $"{name} reaches into the view");
        }
        var cannon = PlayerController.instance!.transform;
        Assert.Equal(0f, cannon.position.X);
        Assert.Equal(Tuning.GroundY, Bottom(cannon.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!), 3);
    }

    [Fact]
    public void The_services_made_by_the_splash_live_on_in_the_game_scene()
    {
        using var host = Open(540, 960);
        Assert.NotNull(Orbfall.Services.MediationAdsHelper.Instance);
        Assert.NotNull(Orbfall.Services.FIRhelper.Instance);
        Assert.NotNull(Orbfall.Services.Social_UI.instance!.ProgressLoadAds);
    }

    [Fact]
    public void When_the_store_stops_taking_changes_the_game_goes_on_and_the_title_says_progress_is_not_saved()
    {
        // A new folder for each run, so no earlier store is picked up.
        var folder = Path.Combine(Path.GetTempPath(), "orbfall-scene-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "store.db");
        try
        {
            using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960, StorePath = path });
            // Another program takes the store's table away after the game opened it.
            using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                other.Open();
                using var drop = other.CreateCommand();
                drop.CommandText = "DROP TABLE prefs";
                drop.ExecuteNonQuery();
            }
            GameScene.Register(host.World);
            host.World.LoadSceneNow(GameScene.SplashName);
            host.StepSeconds(0.5f);
            Orbfall.Progression.StoreKeys.Coin.Set(5);
            host.StepSeconds(0.5f);

            Assert.True(MainUI.instance!.gameObject.activeInHierarchy, "the title screen shows");
            Assert.True(Toast.Instance!.gameObject.activeSelf, "no message to the player");
            Assert.Equal(MainUI.NotSavingText, Toast.Instance.txtToast!.text);
            // The new value can still be read in this session, although it could not be written to
            // disk.
            Assert.Equal(5, Orbfall.Progression.StoreKeys.Coin.Get());
            // Single also demands that the failure is logged as an error just once, not again at
            // each attempt.
            Assert.Contains("cannot be written", Assert.Single(host.Log.LinesAt(LogLevel.Error)));
        }
        finally
        {
            // The host is already disposed here, as it was declared inside the try. Pooled
            // connections could still hold the file open and make the delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_swipe_hint_reads_dark_on_the_light_skies_and_light_on_the_night_sky()
    {
        using var host = Open(540, 960);
        var hint = Find(host.World, "swipeHint").GetComponent<Text>()!;
        var background = Background.instance!;
        // The mixed seasonal mode draws from every sky, normal and seasonal.
        background.setSpecial(12);
        var skies = background.bg4Play.Length + background.bgHalloween.Length;
        var drawn = new HashSet<string?>();
        // Skies are drawn at random, so it keeps drawing until each has come up, with 200 as the
        // limit; the count after the loop fails if one never did.
        for (var i = 0; i < 200 && drawn.Count < skies; i++)
        {
            background.SetBackground();
            drawn.Add(background.sr!.sprite);
            var night = background.getTypeExplossion() == ArenaEffectsContent.ExplosionsNight;
            Assert.Equal(night ? new Color(0.95f, 0.95f, 0.95f) : Color.black, hint.color);
        }
        Assert.Equal(skies, drawn.Count);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(3, false)]
    public void The_title_s_rate_button_opens_the_stars_five_go_to_the_store_page_fewer_are_thanked(int stars, bool toStore)
    {
        using var host = Open(540, 960);
        // Taps the centre of the button's place on screen, so the touch goes through the same hit
        // test as a player's.
        void Tap(string name) => host.Tap(Find(host.World, name).GetComponent<RectTransform>()!.GetScreenRect().center);
        // Kept to show at the end that rating pays no coins.
        var coins = Orbfall.Progression.StoreKeys.Coin.Get();

        Tap("rateButton");
        var popup = Find(host.World, "poupRate");
        Assert.True(popup.activeInHierarchy, "the rate popup opens");
        Tap($"starButton{stars}");
        // With 3 chosen, stars 1 to 3 are lit and 4 and 5 are not.
        for (var i = 1; i <= 5; i++) Assert.Equal(i <= stars, Find(host.World, $"starImage{i}").activeSelf);
        Tap("rateStarsButton");

        Assert.Equal(1, host.Store.GetInt("rated"));
        Assert.Equal(toStore, host.Device.OpenedLinks.Count == 1);
        // Five stars close the popup at once; with fewer it stays up for the thanks and is gone
        // 1.6 s later.
        Assert.Equal(toStore, !popup.activeSelf);
        host.StepSeconds(1.6f);
        Assert.False(popup.activeSelf);
        Assert.Equal(coins, Orbfall.Progression.StoreKeys.Coin.Get());
    }

    [Fact]
    public void The_title_shows_two_demonstration_balls_that_leave_when_a_game_starts()
    {
        using var host = Open(540, 960);
        // Looks only at root objects; OfType drops the nulls from roots without a Ball. It
        // searches again at each call, so the second check sees the world after the start.
        List<Ball> Demos() => host.World.Roots.Select(r => r.GetComponent<Ball>()).OfType<Ball>().Where(b => !b.gameObject.IsDestroyed).ToList();
        Assert.Equal(2, Demos().Count);

        MainUI.instance!.aTapToPlayButton(Game_Controller.gameMode);
        host.StepSeconds(1.5f);
        Assert.Empty(Demos());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 2000)]
    public void The_demonstration_balls_bounce_under_the_title_s_gold_and_gem_counters(int width, int height)
    {
        using var host = Open(width, height);
        var counter = Find(host.World, "GoldCounter").GetComponent<RectTransform>()!;
        var highest = float.MinValue;
        // Twelve seconds at 60 frames a second, long enough to take in several bounces.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            host.Step();
            // Worked out again each frame, turning the counter's lower edge on screen into a world
            // height under the camera as it then stands.
            var barBottom = Camera.main!.ScreenToWorldPoint(new Vector3(0f, counter.GetScreenRect().yMin, 0f)).Y;
            foreach (var ball in host.World.Roots.Select(r => r.GetComponent<Ball>()).OfType<Ball>().Where(b => !b.gameObject.IsDestroyed))
            {
                // The scale serves as the ball's radius.
                var top = ball.transform.position.Y + ball.scale;
                highest = MathF.Max(highest, top - barBottom);
                Assert.True(top <= barBottom + 0.01f, $"a level {ball.level} ball's top at {top:0.00}, the counters' lower edge at {barBottom:0.00}");
            }
        }
        // Keeps the limit from being met by balls that hardly rise: at least one top must come
        // within 1.5 of the counters.
        Assert.True(highest > -1.5f, "the balls still bounce up towards the counters");
    }
}
