/*
 * Feeds pad buttons and stick positions to the host and checks that the game answers them as it
 * answers keys: firing, moving the cannon and moving the focus on a screen. The play tests run in
 * an ArenaFixture, and the last one opens the controls screen through GameScreens. A state given
 * to SetGamepad stays held over the following steps, so letting go takes a call of its own.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Tests.Screens;

namespace Orbfall.Tests.Arena;

/// <summary>The gamepad as the host reports it: buttons and the left stick, read by the game as its keys.</summary>
public sealed class GamepadPlayTests
{
    [Theory]
    [InlineData(PadButtons.RightTrigger, true)]
    [InlineData(PadButtons.LeftShoulder, true)]
    [InlineData(PadButtons.LeftFace, true)]
    [InlineData(PadButtons.Main, false)]
    [InlineData(PadButtons.TopFace, false)]
    public void The_shoulders_triggers_and_left_face_button_hold_fire_and_the_main_button_does_not(PadButtons held, bool fires)
    {
        using var arena = new ArenaFixture(10);
        arena.host.SetGamepad(held);
        arena.host.Step(20);
        Assert.Equal(fires, arena.FlyingBullets().Count > 0);
    }

    [Theory]
    [InlineData(PadButtons.PadRight, 0f, 0f, Key.Right)]
    [InlineData(PadButtons.PadLeft, 0f, 0f, Key.Left)]
    [InlineData(PadButtons.None, 0.8f, 0.1f, Key.Right)]
    [InlineData(PadButtons.None, -0.8f, -0.1f, Key.Left)]
    [InlineData(PadButtons.None, 0.3f, 0f, Key.None)] // inside the dead zone
    [InlineData(PadButtons.None, 0f, 0.9f, Key.None)] // up and down do not move the cannon
    [InlineData(PadButtons.PadUp, 0f, 0f, Key.None)]
    public void The_pad_and_the_stick_move_the_cannon_as_the_arrow_keys_do(PadButtons held, float x, float y, Key sameAs)
    {
        // The keyboard run supplies the expected speed. For Key.None it is skipped and 0 remains,
        // so those rows demand a cannon that stands still.
        var keyVelocity = 0f;
        if (sameAs != Key.None)
        {
            // This arena is disposed at the end of the block, before the one for the pad is built.
            using var keys = new ArenaFixture();
            keys.host.SetKey(sameAs, true);
            keys.host.Step();
            keyVelocity = keys.cannon.rb!.velocity.X;
            // Without this check, two cannons that both stood still would count as a match.
            Assert.NotEqual(0f, keyVelocity);
        }
        using var arena = new ArenaFixture();
        arena.host.SetGamepad(held, new Vector2(x, y));
        arena.host.Step();
        Assert.Equal(keyVelocity, arena.cannon.rb!.velocity.X, 3);
        arena.host.SetGamepad(PadButtons.None);
        arena.host.Step(2);
        Assert.Equal(0f, arena.cannon.rb.velocity.X);
    }

    [Fact]
    public void On_a_screen_the_pad_moves_the_focus_the_main_button_presses_and_the_back_button_goes_back()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        GameScreens.ToTitle(host);
        var controls = GameScreens.OpenControls(host);

        // Press and release each get a step, so two pushes in a row count as two presses. The
        // result is the name of the focused control after the release, or null if there is none.
        string? Push(PadButtons buttons, Vector2 stick = default)
        {
            host.SetGamepad(buttons, stick);
            host.Step();
            host.SetGamepad(PadButtons.None);
            host.Step();
            return host.World.Ui.FocusedControl?.name;
        }

        Assert.Equal("keyMoveLeft", Push(PadButtons.PadUp));
        // A negative stick Y means down, as PadDown does.
        Assert.Equal("keyMoveRight", Push(PadButtons.None, new Vector2(0f, -0.9f)));
        Assert.Equal("keyFire", Push(PadButtons.PadDown));
        Assert.Equal("keyMoveRight", Push(PadButtons.None, new Vector2(0f, 0.9f)));
        // Main makes the focused row listen, so the L that follows becomes the new key for moving
        // right.
        Push(PadButtons.Main);
        Assert.Equal(PlayAction.MoveRight, controls.listening);
        host.SetKey(Key.L, true);
        host.Step();
        Assert.Equal("L", host.Store.GetString("key_move_right"));
        Push(PadButtons.Back);
        Assert.False(controls.gameObject.activeInHierarchy);
    }
}
