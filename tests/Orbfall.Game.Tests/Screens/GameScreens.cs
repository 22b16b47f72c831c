using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Tests.Screens;

/// <summary>The whole game in a headless world, at the title, with its panels found by name.</summary>
static class GameScreens
{
    public static void ToTitle(HeadlessHost host)
    {
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.StepSeconds(0.5f);
    }

    public static void Press(HeadlessHost host, Key key)
    {
        host.SetKey(key, true);
        host.Step();
        host.SetKey(key, false);
        host.Step();
    }

    public static Transform Root(Transform t)
    {
        while (t.parent != null) t = t.parent;
        return t;
    }

    public static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (var i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>A click at the middle of the named button under <paramref name="within"/>, as a player's.</summary>
    public static void Tap(HeadlessHost host, Transform within, string name) =>
        host.Tap(Find(within, name)!.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center);

    /// <summary>Opens the settings panel over the title, as its gear does.</summary>
    public static Transform OpenSettings(HeadlessHost host)
    {
        var settings = Find(Root(MainUI.instance!.transform), "SettingUI")!;
        settings.gameObject.SetActive(true);
        host.Step();
        return settings;
    }

    /// <summary>Opens the save-file panel from the settings, with a click on its button.</summary>
    public static SaveUI OpenSaves(HeadlessHost host)
    {
        var settings = OpenSettings(host);
        Tap(host, settings, "saveButton");
        var panel = Find(Root(settings), "SaveUI")!;
        return Find(panel, "card")!.gameObject.GetComponent<SaveUI>()!;
    }

    /// <summary>Opens the controls panel over the settings, as its button does.</summary>
    public static ControlsUI OpenControls(HeadlessHost host)
    {
        var panel = Find(Root(OpenSettings(host)), "ControlsUI")!;
        panel.gameObject.SetActive(true);
        host.Step();
        return Find(panel, "card")!.gameObject.GetComponent<ControlsUI>()!;
    }
}
