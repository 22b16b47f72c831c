/*
 * Drives the settings screen, the language tables and the effect sounds through a headless host.
 * StartedGame runs the real start-up from the splash scene, and its tests then press controls and
 * read back the store, the muted sources and the shown texts. LanguageTests needs no screens: it
 * makes a bare host, arranges the stored choice and the table texts, and calls initRes itself. In
 * both, whatever the start-up reads must be in place before it runs, and the host must exist
 * before MutilLanguage.Instance is used.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Tests.Screens;

/// <summary>The game opened with its services (so the language tables are read), the way a player starts it.</summary>
sealed class StartedGame : IDisposable
{
    public readonly HeadlessHost host;

    /// <summary>
    /// The before action runs once the host exists but ahead of the first scene, so values it
    /// stores are there when start-up reads them. Options given by a test replace the default ones
    /// whole, screen size included.
    /// </summary>
    public StartedGame(Action<HeadlessHost>? before = null, HeadlessOptions? options = null)
    {
        host = new HeadlessHost(GameWorld.Game, options ?? new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        before?.Invoke(host);
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        // The splash hands over to the game scene while these frames run; tests look up objects
        // such as playButton straight after construction.
        host.StepSeconds(0.7f);
    }

    /// <summary>
    /// Throws with the name in the message, so a hidden or misspelt object fails at the lookup and
    /// not later as a null reference.
    /// </summary>
    public static GameObject Named(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no shown object '{name}'");
    public static Text TextOf(string name) => Named(name).GetComponentInChildren<Text>()!;

    /// <summary>
    /// Taps the control's centre like a finger would. The hit test must first answer this very
    /// control, otherwise the tap would land on whatever lies over it and the test would go on with
    /// the wrong screen.
    /// </summary>
    public void Press(GameObject control)
    {
        var at = control.GetComponent<RectTransform>()!.GetScreenRect().center;
        Assert.True(host.World.Ui.HitTest(at) == control, $"'{control.name}' is covered by '{host.World.Ui.HitTest(at)?.name}'");
        host.Tap(at);
    }

    public SettingUI OpenSettings()
    {
        Press(Named("settingsButton"));
        return Named("SettingUI").GetComponentInChildren<SettingUI>()!;
    }

    public void Dispose() => host.Dispose();
}

public sealed class SettingsTests
{
    [Fact]
    public void The_switches_flip_their_setting_mute_their_source_and_show_it()
    {
        // Music starts off so that the first press turns it on, while sound is left at its default
        // and its first press turns it off: both directions are covered by one start.
        using var game = new StartedGame(h => h.Store.SetInt("music", 0));
        // Kept once and read again after each press, so it has to be the audio's live collection:
        // one entry at first, none with music on, one again with sound off.
        var muted = game.host.Audio.Muted;
        Assert.Single(muted);
        var settings = game.OpenSettings();
        // The setting controls are held in arrays with one entry per layout; this index picks the
        // entry of the layout in use and serves all of them.
        var layout = settings.idxsetting;
        Assert.Equal(Sprites.UiIconMusicOff, settings.musicButton[layout]!.GetComponent<Image>()!.sprite);

        game.Press(settings.musicButton[layout]!.gameObject);
        Assert.Equal(1, game.host.Store.GetInt("music"));
        Assert.Empty(muted);
        Assert.Equal(Sprites.UiIconMusicOn, settings.musicButton[layout]!.GetComponent<Image>()!.sprite);

        game.Press(settings.soundButton[layout]!.gameObject);
        Assert.Equal(0, game.host.Store.GetInt("sound"));
        Assert.Single(muted);
        Assert.Equal(Sprites.UiIconSoundOff, settings.soundButton[layout]!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Vibration_turned_on_vibrates_once_and_the_ball_look_is_a_choice_of_two()
    {
        using var game = new StartedGame();
        var settings = game.OpenSettings();
        var layout = settings.idxsetting;

        game.Press(settings.vibrationButton[layout]!.gameObject);
        // Pairs the stored value with the total of vibrations so far: (1, 1) after turning on,
        // then (0, 1) after turning off, which proves that turning off adds none.
        Assert.Equal((1, 1), (game.host.Store.GetInt("vibration"), game.host.Device.Vibrations));
        game.Press(settings.vibrationButton[layout]!.gameObject);
        Assert.Equal((0, 1), (game.host.Store.GetInt("vibration"), game.host.Device.Vibrations));

        // Both buttons write the one "use face" value, 1 from the face button and 0 from the
        // number button, so their sprites must be opposite.
        game.Press(settings.useFace[layout]!.gameObject);
        Assert.Equal(1, game.host.Store.GetInt("use face"));
        Assert.Equal((Sprites.UiToggleOn, Sprites.UiToggleOff),
            (settings.useFace[layout]!.GetComponent<Image>()!.sprite, settings.useNumber[layout]!.GetComponent<Image>()!.sprite));
        game.Press(settings.useNumber[layout]!.gameObject);
        Assert.Equal(0, game.host.Store.GetInt("use face"));
    }

    [Fact]
    public void Choosing_a_language_retexts_the_screens_at_once_and_stays_chosen_at_the_next_start()
    {
        // A store file of its own, with a random name, outlives the first game and carries the
        // choice to the second without meeting another run's data.
        var store = Path.Combine(Path.GetTempPath(), "orbfall-lang-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            var options = new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960, StorePath = store };
            // The block ends, and the game is disposed, before the second start opens the same
            // store file.
            using (var game = new StartedGame(options: options))
            {
                Assert.Equal("TAP TO PLAY", StartedGame.TextOf("playButton").text);
                game.OpenSettings();
                game.Press(StartedGame.Named("flag_de"));
                Assert.Equal("TIPPEN ZUM SPIELEN", StartedGame.TextOf("playButton").text);
                Assert.Contains(MutilLanguage.Instance.listTxt, t => t.key == "settings" && t.GetComponent<Text>()!.text == "EINSTELLUNGEN");
                Assert.True(StartedGame.Named("flag_de").transform.GetChild(0).gameObject.activeSelf, "the German flag is marked");
                // The caller's "Score" would come back if the key had no entry, so "Punkte" shows
                // that the German table answered.
                Assert.Equal("Punkte", MutilLanguage.Instance.getStringWithKey("score", "Score"));
            }
            using (var again = new StartedGame(options: options))
            {
                Assert.Equal(3, again.host.Store.GetInt("mem_set_lang"));
                Assert.Equal("TIPPEN ZUM SPIELEN", StartedGame.TextOf("playButton").text);
            }
        }
        finally
        {
            // Runs after a failed assertion too; either game has been disposed by then, as both
            // using blocks lie inside the try.
            File.Delete(store);
        }
    }
    [Fact]
    public void Every_text_the_screens_are_built_with_has_its_words_in_the_tables()
    {
        using var game = new StartedGame();
        // Gathered over the whole walk, hidden panels included, so one failure names every text
        // without words. An empty key marks a text that takes none from the tables and is passed
        // over.
        var missing = new List<string>();
        foreach (var root in game.host.World.Roots)
            foreach (var text in root.GetComponentsInChildren<TextMutil>(includeInactive: true))
                if (text.key.Length > 0 && !MutilLanguage.Instance.listString.ContainsKey(text.key))
                    missing.Add($"{text.gameObject.name} '{text.key}'");
        Assert.Empty(missing);
    }

    /// <summary>
    /// The first value selects an arm of the switch in the test below; "versus message" has no arm
    /// of its own and is taken by the default one.
    /// </summary>
    public static TheoryData<string, string> WrittenTexts => new()
    {
        { "friend panel", "Erstelle einen Code oder gib den deines Freundes ein" },
        { "missing gems", "DU BRAUCHST 3 EDELSTEINE, UM WEITERZUSPIELEN" },
        { "fifth mission", "Schaffe 5 Level" },
        { "versus message", "EINGEFROREN!" },
    };

    [Theory]
    [MemberData(nameof(WrittenTexts))]
    public void Texts_the_screens_write_themselves_follow_the_language(string where, string german)
    {
        using var game = new StartedGame(h =>
        {
            h.Store.SetInt("mem_set_lang", 3);
            // Three below the entry price, which is where the 3 in the expected "DU BRAUCHST 3
            // EDELSTEINE" comes from, whatever the price is.
            h.Store.SetInt("gear", Orbfall.Versus.MultiplayerController.EntryPrice - 3);
        });
        var shown = where switch
        {
            "friend panel" => Opened(GameObject.FindObjectOfType<Orbfall.Versus.FriendMatch>()!, f => f.OpenButton()).friendInfo!.text,
            "missing gems" => Opened(Orbfall.Versus.MultiplayerController.instance!, m => m.OpenNotEnoughGemPanel()).gemText!.text,
            "fifth mission" => Orbfall.Progression.MissionSlot.Panel5.goal!.text,
            _ => Opened(Orbfall.Arena.EffectController.instance!, e => e.ShowMessage(Orbfall.Arena.EffectController.MessageFreeze))
                .textStatus[Orbfall.Arena.EffectController.MessageFreeze]!.GetComponent<WorldText>()!.text,
        };
        Assert.Equal(german, shown);
    }

    /// <summary>
    /// Opens the screen and hands it back, so that opening and reading fit into one switch arm.
    /// </summary>
    static T Opened<T>(T screen, Action<T> open)
    {
        open(screen);
        return screen;
    }
}

public sealed class LanguageTests
{
    /// <summary>
    /// The order matters: the host first, then the test's store values and tables, then initRes,
    /// which reads them. The caller owns the host passed out and must dispose it.
    /// </summary>
    static MutilLanguage Loaded(Action<HeadlessHost> arrange, out HeadlessHost host)
    {
        host = new HeadlessHost(GameWorld.Game);
        arrange(host);
        MutilLanguage.Instance.initRes();
        return MutilLanguage.Instance;
    }

    /// <summary>
    /// Builds the JSON of one language table. Keys and values go in unescaped, so they must hold no
    /// quotes or backslashes.
    /// </summary>
    static string Table(params (string key, string value)[] entries) =>
        "{\"list\":[" + string.Join(",", entries.Select(e => $"{{\"key\":\"{e.key}\",\"value\":\"{e.value}\"}}")) + "]}";

    /// <summary>
    /// A chosen value of -1 stands for no choice. In the third row the country alone would give
    /// index 3, but the stored 1 wins and the French table answers.
    /// </summary>
    [Theory]
    [InlineData("de", -1, "PUNKTE", 3)] // the country's language
    [InlineData("vn", -1, "SCORE", 0)] // a country without a table reads English
    [InlineData("de", 1, "POINTS", 1)] // the player's choice over the country
    [InlineData("de", 9, "SCORE", 0)] // a stored choice that names no language reads English
    public void The_language_in_force_is_the_choice_else_the_country_else_English(string country, int chosen, string shown, int flag)
    {
        var lang = Loaded(h =>
        {
            h.Store.SetString("mem_countryId", country);
            h.Store.SetInt("mem_set_lang", chosen);
            // One key with a different word in each table, so the word returned tells which table
            // was read.
            h.Resources.Texts["MultiLanguage/default"] = Table(("score", "SCORE"));
            h.Resources.Texts["MultiLanguage/fr"] = Table(("score", "POINTS"));
            h.Resources.Texts["MultiLanguage/de"] = Table(("score", "PUNKTE"));
        }, out var host);
        using (host)
        {
            Assert.Equal(shown, lang.getStringWithKey("score", "x"));
            Assert.Equal(flag, lang.shownLanguage);
        }
    }

    [Fact]
    public void Missing_and_broken_tables_and_keys_fall_back_to_English_each_table_logged_once()
    {
        var lang = Loaded(h =>
        {
            h.Store.SetString("mem_countryId", "fr");
            h.Resources.Texts["MultiLanguage/default"] = Table(("play", "PLAY"), ("quit", "QUIT"));
            h.Resources.Texts["MultiLanguage/fr"] = Table(("play", "JOUER"), ("only_fr", "SEULEMENT"));
            h.Resources.Texts["MultiLanguage/de"] = "{ not json";
            h.Resources.Missing.Add("MultiLanguage/es");
        }, out var host);
        using (host)
        {
            Assert.Equal("JOUER", lang.getStringWithKey("play", "x"));
            Assert.Equal("QUIT", lang.getStringWithKey("quit", "x"));
            // In neither the French nor the default table, so the caller's own text comes back.
            Assert.Equal("caller", lang.getStringWithKey("nowhere", "caller"));
            lang.idxLang = 0;
            // English is in force and lacks this key, yet the French word is returned and not the
            // caller's "x": a text in the country's language still goes before the caller's.
            Assert.Equal("SEULEMENT", lang.getStringWithKey("only_fr", "x"));
            lang.idxLang = 3;
            Assert.Equal("PLAY", lang.getStringWithKey("play", "x"));
            lang.idxLang = 4;
            Assert.Equal("QUIT", lang.getStringWithKey("quit", "x"));
            // Exactly one line per unusable table, however many keys are asked for afterwards.
            Assert.Single(host.Log.Lines, l => l.Contains("MultiLanguage/de"));
            Assert.Single(host.Log.Lines, l => l.Contains("MultiLanguage/es"));
        }
    }

    sealed class LatinOnly : IGlyphs
    {
        /// <summary>
        /// Kana and kanji lie above 0x3000, so Japanese text is refused while accented Latin
        /// letters pass.
        /// </summary>
        public bool CanDraw(string text) => text.All(c => c < 0x3000);
    }

    [Fact]
    public void A_language_the_fonts_cannot_draw_shows_its_English_words_logged_once()
    {
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { Glyphs = new LatinOnly() });
        // Index 2 is Japanese, the 'jp' named in the log line; two keys are read below to show
        // that the line is not repeated.
        host.Store.SetInt("mem_set_lang", 2);
        var lang = MutilLanguage.Instance;
        lang.initRes();

        Assert.Equal("TAP TO PLAY", lang.getStringWithKey("tap_to_play", "x"));
        Assert.Equal("SETTINGS", lang.getStringWithKey("settings", "x"));
        Assert.Single(host.Log.Lines, l => l.Contains("'jp'"));
    }

    [Fact]
    public void Every_shipped_table_is_read_and_has_every_English_key_with_the_same_places()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        var lang = MutilLanguage.Instance;
        lang.initRes();
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("language:"));
        foreach (var (key, item) in lang.listString)
            foreach (var code in MutilLanguage.Languages)
            {
                Assert.True(item.listValue.TryGetValue(code, out var text), $"'{key}' has no '{code}' text");
                // The default text is required as well, so a key present only in another
                // language's table fails here too.
                Assert.Equal(Places(item.listValue["default"]), Places(text));
            }
    }

    /// <summary>
    /// Sorted, because a translation may change the order of its places: "{1} of {0}" and "{0} /
    /// {1}" both give "{0}{1}". A place that is lost, added or repeated makes the results differ.
    /// </summary>
    static string Places(string text) => string.Concat(System.Text.RegularExpressions.Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order());

    [Fact]
    public void Setting_a_text_by_a_key_of_the_tables_shows_its_text_and_follows_a_change_of_language()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        MutilLanguage.Instance.initRes();
        var text = new GameObject("Label").AddComponent<Text>();
        text.gameObject.AddComponent<TextMutil>();

        MutilLanguage.Instance.setTextWithKey(text, "free", "x");
        Assert.Equal("FREE", text.text);
        // Lets the new TextMutil go through a frame before the language changes.
        host.Step();
        MutilLanguage.Instance.setLang(6);
        Assert.Equal("GRÁTIS", text.text);
    }
}

public sealed class EffectSoundTests
{
    /// <summary>
    /// The spelling "missleLauch" is the name the effect goes by; correcting it at a call would
    /// silence the effect without an error.
    /// </summary>
    [Theory]
    [InlineData("missleLauch", true)]
    [InlineData("bombfx", true)]
    [InlineData("missleLaunch", false)] // names are matched letter for letter
    [InlineData("BombFx", false)]
    public void An_effect_plays_by_its_exact_name_and_any_other_name_plays_nothing(string name, bool plays)
    {
        using var game = new StartedGame();
        EffectSound.instance!.PlayEffect(name);
        Assert.Equal(plays, game.host.Audio.Played.Contains(name));
    }

    [Fact]
    public void With_sound_off_at_start_the_effects_are_muted_a_moment_after_their_first_frame()
    {
        using var game = new StartedGame(h => h.Store.SetInt("sound", 0));
        // The 0.7 s that StartedGame steps are enough for the delayed muting. Starting with sound
        // off mutes two sources, while the switch pressed in a running game leaves one muted.
        Assert.Equal(2, game.host.Audio.Muted.Count);
    }
}
