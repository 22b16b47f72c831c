/*
 * Walks through the controls panel with key presses alone and then binds a new key to the fire
 * action. Focus is followed by the name of the focused control, and the binding is checked both in
 * KeyBindings and in the store.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Tests.Screens;

public sealed class ControlsPanelTests
{
    [Fact]
    public void The_controls_panel_works_with_the_keyboard_alone_from_a_key_row_to_the_statistics()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        GameScreens.ToTitle(host);
        GameScreens.OpenControls(host);

        var visited = new List<string>();
        // The first press is recorded before the loop, giving eight names for seven controls.
        // Distinct drops the one repeat, from a press that left the focus where it was.
        GameScreens.Press(host, Key.Up);
        visited.Add(host.World.Ui.FocusedControl!.name);
        for (var i = 0; i < 7; i++)
        {
            GameScreens.Press(host, Key.Down);
            visited.Add(host.World.Ui.FocusedControl!.name);
        }
        Assert.Equal(["keyMoveLeft", "keyMoveRight", "keyFire", "switchToggle0", "switchToggle1", "switchToggle2", "statisticsButton"], visited.Distinct());
        Assert.Equal("statisticsButton", visited[^1]);
        GameScreens.Press(host, Key.Left);
        Assert.Equal("closeButton", host.World.Ui.FocusedControl!.name);

        // Enter on the fire row, then a key: the key is bound and kept.
        for (var i = 0; i < 8; i++) GameScreens.Press(host, Key.Up);
        // Eight presses of Up are more than the panel needs to get back to its first row; two
        // presses down from there reach the fire row, the third.
        GameScreens.Press(host, Key.Down);
        GameScreens.Press(host, Key.Down);
        Assert.Equal("keyFire", host.World.Ui.FocusedControl!.name);
        GameScreens.Press(host, Key.Enter);
        GameScreens.Press(host, Key.J);
        Assert.Equal(Key.J, KeyBindings.Of(PlayAction.Fire));
        Assert.Equal("J", host.Store.GetString("key_fire"));
    }
}
