/*
 * Tests the mode switch on a small canvas with three image buttons, without the rest of the menu.
 * The constructor builds the switch inactive, and Show activates it and runs frames until its
 * animation has settled. Clicks then change the static Game_Controller.gameMode, which the tests
 * read together with the sprites and scales of the buttons.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Tests.Screens;

public sealed class SwichModeUITests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);
    SwichModeUI _switch = null!;
    Image[] _images = null!;

    public SwichModeUITests()
    {
        _host.Build("switch", () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var root = new GameObject("Switch", canvas.transform);
            // Inactive before the component is added, so that being shown, which selects a mode
            // and touches the buttons, cannot happen until the array below is filled.
            root.SetActive(false);
            _switch = root.AddComponent<SwichModeUI>();
            _images = new Image[3];
            for (var i = 0; i < 3; i++)
            {
                _images[i] = new GameObject("mode" + i, root.transform).AddComponent<Image>();
                _switch.buttons[i] = _images[i].gameObject;
            }
        });
    }

    public void Dispose() => _host.Dispose();

    void Show()
    {
        _switch.gameObject.SetActive(true);
        // Enough frames for the scaling to end; the exact scales compared by the tests depend on
        // it.
        _host.Step(20);
    }

    [Theory]
    [InlineData(SwichModeUI.EndlessIndex)]
    [InlineData(SwichModeUI.OnlineIndex)]
    public void Showing_the_switch_selects_level_whatever_was_chosen_before(int chosenBefore)
    {
        // Shown, changed and hidden once, so the second Show has an earlier choice to override.
        Show();
        _switch.OnClickButton(chosenBefore);
        _switch.gameObject.SetActive(false);

        Show();

        Assert.Equal(Game_Controller.ModeLevel, Game_Controller.gameMode);
        Assert.Equal(Sprites.UiButtonYellow, _images[1].sprite);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), _images[1].transform.localScale);
        Assert.Equal(Vector3.One, _images[0].transform.localScale);
    }

    [Fact]
    public void Each_index_selects_its_mode_and_an_index_outside_highlights_none_and_keeps_the_mode()
    {
        Show();
        _switch.OnClickButton(0);
        Assert.Equal(Game_Controller.ModeEndless, Game_Controller.gameMode);
        _switch.OnClickButton(2);
        Assert.Equal(Game_Controller.ModeOnline, Game_Controller.gameMode);

        // One past the last button: the highlight goes from all three, but the online mode chosen
        // before stays.
        _switch.OnClickButton(3);
        _host.Step(20);

        Assert.Equal(Game_Controller.ModeOnline, Game_Controller.gameMode);
        Assert.All(_images, i => Assert.Equal(Sprites.UiButtonBlue, i.sprite));
        Assert.All(_images, i => Assert.Equal(Vector3.One, i.transform.localScale));
    }

    [Fact]
    public void Closing_the_online_panel_goes_back_to_level()
    {
        Show();
        _switch.OnClickButton(SwichModeUI.OnlineIndex);
        _switch.CloseOnlineModeButton();
        Assert.Equal(Game_Controller.ModeLevel, Game_Controller.gameMode);
    }

    [Fact]
    public void The_scale_blends_linearly_over_its_duration()
    {
        Show();
        var target = _images[0].gameObject;
        target.transform.localScale = Vector3.One;
        _switch.StartCoroutine(_switch.ScaleObject(target, new Vector3(2f, 2f, 1f), 0.5f));
        _host.StepSeconds(0.25f);
        // Half of 0.5 s takes the scale from 1 to about 1.5; the range allows for time moving in
        // whole frames.
        Assert.InRange(target.transform.localScale.X, 1.45f, 1.55f);
        _host.StepSeconds(0.5f);
        // After 0.75 s in all the blend is over and must rest exactly on its target.
        Assert.Equal(new Vector3(2f, 2f, 1f), target.transform.localScale);
    }
}
