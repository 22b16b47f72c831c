using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Tests.Screens;

public sealed class ControlsPanelTests
{
    static void Press(HeadlessHost host, Key key)
    {
        host.SetKey(key, true);
        host.Step();
        host.SetKey(key, false);
        host.Step();
    }

    static Transform Root(Transform t)
    {
        while (t.parent != null) t = t.parent;
        return t;
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (var i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    [Fact]
    public void The_controls_panel_works_with_the_keyboard_alone_from_a_key_row_to_the_statistics()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.StepSeconds(0.5f);
        var settings = Find(GameObject.FindObjectOfType<SettingUI>()?.transform ?? Root(MainUI.instance!.transform), "SettingUI")!;
        settings.gameObject.SetActive(true);
        Find(Root(settings), "ControlsUI")!.gameObject.SetActive(true);
        host.Step();

        var visited = new List<string>();
        Press(host, Key.Up);
        visited.Add(host.World.Ui.FocusedButton!.name);
        for (var i = 0; i < 7; i++)
        {
            Press(host, Key.Down);
            visited.Add(host.World.Ui.FocusedButton!.name);
        }
        Assert.Equal(["keyMoveLeft", "keyMoveRight", "keyFire", "switchToggle0", "switchToggle1", "switchToggle2", "statisticsButton"], visited.Distinct());
        Assert.Equal("statisticsButton", visited[^1]);
        Press(host, Key.Left);
        Assert.Equal("closeButton", host.World.Ui.FocusedButton!.name);

        // Enter on the fire row, then a key: the key is bound and kept.
        for (var i = 0; i < 8; i++) Press(host, Key.Up);
        Press(host, Key.Down);
        Press(host, Key.Down);
        Assert.Equal("keyFire", host.World.Ui.FocusedButton!.name);
        Press(host, Key.Enter);
        Press(host, Key.J);
        Assert.Equal(Key.J, KeyBindings.Of(PlayAction.Fire));
        Assert.Equal("J", host.Store.GetString("key_fire"));
    }
}
