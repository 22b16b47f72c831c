/*
 * Checks the hand-over from the splash to the game scene and the order in which a text is looked
 * up. The language tests fill MutilLanguage's tables by hand instead of calling initRes, so they
 * show the lookup alone, without files or a stored choice.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Tests.Screens;

public sealed class SplashAndTextTests
{
    [Fact]
    public void The_splash_loads_the_game_scene_and_goes_with_its_own()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        // Counts the builds, so a splash that loads the scene twice fails even though the scene
        // name is right.
        var built = 0;
        host.World.RegisterScene(SplashControll.GameSceneName, () => { built++; new GameObject("Game"); });
        host.Build("Splash", () => new GameObject("Splash").AddComponent<SplashControll>());

        host.Step(2);

        Assert.Equal(SplashControll.GameSceneName, host.World.SceneName);
        Assert.Equal(1, built);
        Assert.Null(GameObject.Find("Splash"));
    }

    [Fact]
    public void A_text_comes_from_the_language_in_force_then_the_default_language_then_the_caller()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        var lang = MutilLanguage.Instance;
        // The tables are still empty, so the caller's text returns with its {0} unfilled; filling
        // it is left to the caller.
        Assert.Equal("Fire Speed\n{0} bps", lang.getStringWithKey("fire_speed_curr", "Fire Speed\n{0} bps"));

        lang.listLang.AddRange(["default", "fr"]);
        lang.listString["fire_speed_curr"] = new ItemString { listValue = { ["default"] = "Speed {0}", ["fr"] = "Vitesse {0}" } };
        lang.listString["damage_curr"] = new ItemString { listValue = { ["default"] = "Damage {0}" } };
        lang.counttryid4mutil = "fr";

        Assert.Equal("Vitesse {0}", lang.getStringWithKey("fire_speed_curr", "x"));
        Assert.Equal("Damage {0}", lang.getStringWithKey("damage_curr", "x"));
        // Index 0 puts the default language over the country's "fr".
        lang.idxLang = 0;
        Assert.Equal("Speed {0}", lang.getStringWithKey("fire_speed_curr", "x"));
    }

    [Fact]
    public void Setting_a_text_without_a_table_entry_shows_the_default_unless_it_is_the_keep_marker()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        var text = new GameObject("Label").AddComponent<Text>();
        text.text = "before";

        // KeepText as the default leaves the label as it is; any other default would overwrite it,
        // as the next call does.
        MutilLanguage.Instance.setTextWithKey(text, "missing", MutilLanguage.KeepText);
        Assert.Equal("before", text.text);

        MutilLanguage.Instance.setTextWithKey(text, "missing", "Free");
        Assert.Equal("Free", text.text);
    }
}
