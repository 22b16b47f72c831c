/*
 * Checks play by keyboard: held keys against the same action done with a finger, who gets the
 * arrow keys, and the rules for binding keys. KeyBindings keeps its choices in the store of the
 * host, so each test creates its host or arena before it calls Bind or Of.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Tests.Arena;

public sealed class KeyboardPlayTests
{
    [Theory]
    [InlineData(null, Key.Space, true)]
    [InlineData(null, Key.PadFire, true)]
    [InlineData(null, Key.W, false)]
    [InlineData(Key.LeftShift, Key.LeftShift, true)]
    [InlineData(Key.LeftShift, Key.Space, false)]
    [InlineData(Key.LeftShift, Key.PadFire, true)]
    public void A_held_fire_key_or_pad_button_fires_as_a_held_finger_does(Key? boundFire, Key held, bool fires)
    {
        using var arena = new ArenaFixture(10);
        // A null boundFire keeps the first key, Space. With LeftShift bound, Space no longer fires
        // but PadFire still does, so the pad button does not depend on the binding.
        if (boundFire is { } key) Assert.True(KeyBindings.Bind(PlayAction.Fire, key));
        arena.host.SetKey(held, true);
        arena.host.Step(20);
        Assert.Equal(fires, arena.FlyingBullets().Count > 0);
        // Firing alone must not move the cannon.
        Assert.Equal(0f, arena.cannon.rb!.velocity.X);
    }

    [Theory]
    [InlineData(Key.D, true)]
    [InlineData(Key.Right, true)]
    [InlineData(Key.A, false)]
    [InlineData(Key.Left, false)]
    public void A_move_key_pulls_the_cannon_exactly_as_a_finger_held_at_that_edge_of_the_screen_and_stops_at_the_limit(Key key, bool right)
    {
        float fingerVelocity;
        // Only the measured speed leaves this block; the finger's arena is closed before the key's
        // arena is built.
        using (var finger = new ArenaFixture())
        {
            var cannonY = finger.cannon.transform.position.Y;
            finger.Hold(0f, cannonY);
            var edge = Camera.main!.ScreenToWorldPoint(new Vector3(right ? finger.host.World.ScreenWidth : 0f, 0f, 0f));
            // Only X is taken from the screen edge. Y stays at the height of the cannon, so the
            // drag is purely sideways.
            finger.host.MoveToWorld(edge with { Y = cannonY, Z = 0f });
            finger.host.Step(2); // the press itself does not move the cannon; the held finger does
            fingerVelocity = finger.cannon.rb!.velocity.X;
        }
        using var arena = new ArenaFixture();
        arena.host.SetKey(key, true);
        arena.host.Step(); // a key moves from its first step, with the cannon where the finger found it
        Assert.Equal(fingerVelocity, arena.cannon.rb!.velocity.X, 3);
        // The sign check rejects two equal speeds that are both zero or both point the wrong way.
        Assert.True(right ? fingerVelocity > 0f : fingerVelocity < 0f);

        arena.host.Step(300);
        var edges = EdgeControll.Instance!;
        // After 300 steps the cannon rests 0.2 inside the edge on its side.
        Assert.Equal(right ? edges.posx1 - 0.2f : edges.posx0 + 0.2f, arena.cannon.transform.position.X, 3);
        arena.host.SetKey(key, false);
        arena.host.Step(2);
        Assert.Equal(0f, arena.cannon.rb.velocity.X);
    }

    [Fact]
    public void In_play_the_arrows_steer_the_cannon_and_once_paused_they_move_the_focus()
    {
        using var arena = new ArenaFixture();
        arena.host.Step();
        Assert.False(arena.host.World.Ui.arrowsMoveFocus);
        Game_Controller.isPaused = true;
        // The flag is looked at after a step, which gives the game a frame to react to the pause.
        arena.host.Step();
        Assert.True(arena.host.World.Ui.arrowsMoveFocus);
    }

    [Theory]
    [InlineData(PlayAction.Fire, Key.J, true, "A D J")]
    [InlineData(PlayAction.MoveLeft, Key.D, true, "D A SPACE")] // the key another action had: they swap
    [InlineData(PlayAction.Fire, Key.Enter, false, "A D SPACE")]
    [InlineData(PlayAction.MoveRight, Key.Right, false, "A D SPACE")]
    [InlineData(PlayAction.MoveRight, Key.Escape, false, "A D SPACE")]
    [InlineData(PlayAction.MoveLeft, Key.F12, false, "A D SPACE")] // the screenshot key
    public void A_key_is_bound_and_kept_in_the_store_and_keys_with_their_own_jobs_are_refused(PlayAction action, Key key, bool bound, string keys)
    {
        using var host = new HeadlessHost(GameWorld.Game);
        Assert.Equal(bound, KeyBindings.Bind(action, key));
        // Actions lists left, right and fire, so "A D SPACE" is the untouched set. Giving D to
        // MoveLeft hands its old A to MoveRight, which makes "D A SPACE".
        Assert.Equal(keys, string.Join(" ", KeyBindings.Actions.Select(a => KeyBindings.Name(KeyBindings.Of(a)))));
        // A refused key must leave no entry in the store, so HasKey has to agree with what Bind
        // returned.
        Assert.Equal(bound, host.Store.HasKey(action switch { PlayAction.Fire => "key_fire", PlayAction.MoveLeft => "key_move_left", _ => "key_move_right" }));
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("nonsense")]
    [InlineData("")]
    public void A_stored_key_that_cannot_be_bound_reads_as_the_first_key(string stored)
    {
        using var host = new HeadlessHost(GameWorld.Game);
        // Writing to the store directly goes around Bind, so Of has to turn the value down by
        // itself. "Enter" is a real key but one that Bind refuses, while "nonsense" names no key.
        host.Store.SetString("key_fire", stored);
        Assert.Equal(Key.Space, KeyBindings.Of(PlayAction.Fire));
    }
}
