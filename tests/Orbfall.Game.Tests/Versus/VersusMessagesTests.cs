/*
 * Checks the versus messages from both ends: the exact bytes each builder produces, and what a
 * running game does when such bytes arrive. ScriptedMatch starts one headless game and joins the
 * same room hub as a scripted opponent, so a test can send whatever it likes as that opponent.
 * Send posts a message and steps one frame, after which the effect can be read from the game's
 * singletons. CountingStore wraps the game's store and counts writes, which lets the
 * random-message test show that incoming messages save nothing.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;

namespace Orbfall.Tests.Versus;

/// <summary>The bytes of every message kind, as the other copy of the game reads them.</summary>
public sealed class VersusMessageBytesTests
{
    /// <summary>
    /// Every message is a version byte 01, an ASCII letter for the kind, then its fields in
    /// little-endian order. For example, 1.5 is 3FC00000 as a float and is sent as 00 00 C0 3F, and
    /// 240 is sent as F0 00 00 00. A null score leaves out the last four bytes altogether, so the
    /// in-game message has two valid lengths.
    /// </summary>
    public static TheoryData<string, byte[]> Messages => new()
    {
        { "01 49 00 00 C0 3F 01 F0 00 00 00", VersusMessages.IngameMessage(1.5f, true, 240) },
        { "01 49 00 00 C0 BF 00", VersusMessages.IngameMessage(-1.5f, false, null) },
        { "01 4D 00 00 00 00 07 00 00 00 03 00 00 00", VersusMessages.InfoMessage(0, 7, 3) },
        { "01 53 01", VersusMessages.StunMessage(true) },
        { "01 53 00", VersusMessages.StunMessage(false) },
        { "01 50 01 00 00 00", VersusMessages.PowerMessage(1) },
        { "01 42", VersusMessages.BossMessage() },
        { "01 46", VersusMessages.FreezeMessage() },
        { "01 45 01 00 00 00", VersusMessages.StatusMessage(1) },
        { "01 54", VersusMessages.TimeMessage() },
        { "01 52 FF FF FF FF", VersusMessages.PingMessage(-1) },
    };

    /// <summary>
    /// ToHexString gives digits without gaps, so they are cut into pairs and joined with spaces to
    /// match the table's form.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_kind_has_its_exact_bytes(string expected, byte[] message) =>
        Assert.Equal(expected, Convert.ToHexString(message).Chunk(2).Select(c => new string(c)).Aggregate((x, y) => x + " " + y));
}

/// <summary>The receiver in a running game, with the opponent played by the test through the room service.</summary>
public sealed class VersusReceiverTests : IDisposable
{
    /// <summary>
    /// Owns the game and the room; the fields below are only short names for its parts, so
    /// disposing this one object is enough. xUnit builds the class anew for each test, which gives
    /// every test a fresh match.
    /// </summary>
    readonly ScriptedMatch _m = new();
    readonly HeadlessHost _host;
    readonly InProcessRooms _opponent;
    readonly RecordingRoomListener _heard;
    readonly CountingStore _store;

    public VersusReceiverTests()
    {
        (_host, _opponent, _heard, _store) = (_m.host, _m.opponent, _m.heard, _m.store);
    }

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Looked up on each use, so it always names the controller that is current at that moment.
    /// </summary>
    static MultiplayerController Match => MultiplayerController.instance!;
    static Player2Controller Opponent => Match.opponentCanon!;
    string PlayerId => _m.PlayerId;

    void Send(params byte[] message) => _m.Send(message);

    static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Counts bosses in the player's own ball pool, where a boss message from the opponent puts
    /// them.
    /// </summary>
    static int Bosses() => BallPool.Instance!.getListUse().Count(b => b.GetComponent<Ball>()!.isBoss);

    [Fact]
    public void The_worked_in_game_and_profile_messages_move_the_opponent_and_fill_its_record()
    {
        // Decodes to position 1.5, finger down, score 240.
        Send(Bytes("01 49 00 00 C0 3F 01 F0 00 00 00"));
        Assert.Equal(1.5f, Opponent.positionX);
        Assert.True(Opponent.isTouchingScreen);
        Assert.Equal("240", MainMenuUI.instance!.opponentScoreText!.text);
        // messageCount rises for in-game messages; the tests below show that time, ping and status
        // messages leave it alone.
        Assert.Equal(1, Match.messageCount);

        // Three integers follow the kind byte, in the order cannon 0, trophies 7, avatar 3.
        Send(Bytes("01 4D 00 00 00 00 07 00 00 00 03 00 00 00"));
        Assert.Equal((0, 7, 3), (Match.opponentInfo.canonIndex, Match.opponentInfo.trophy, Match.opponentInfo.avatarIndex));
        Assert.Equal("7", Match.vesusPanel!.oppTrophy!.text);
        Assert.Equal(Sprites.UiAvatars[3], Match.vesusPanel.oppAvar!.sprite);
    }

    [Fact]
    public void An_in_game_message_without_the_score_moves_the_cannon_and_keeps_the_shown_score()
    {
        Send(VersusMessages.IngameMessage(0.5f, true, 120));
        // Any version byte reads the same.
        var shorter = VersusMessages.IngameMessage(-1f, false, null);
        shorter[0] = 0xEE;
        Send(shorter);
        // Position and finger are taken from the short message, while the score of 120 from the
        // message before it stays, since a missing score is not read as zero.
        Assert.Equal((-1f, false), (Opponent.positionX, Opponent.isTouchingScreen));
        Assert.Equal(120, MainMenuUI.instance!.opponentScore);
        Assert.Equal(2, Match.messageCount);
    }

    [Fact]
    public void A_message_from_anyone_but_the_opponent_is_dropped_and_nothing_is_repeated()
    {
        Send(VersusMessages.BossMessage());
        // A second frame after the send shows that a message is handled once and not again on
        // later frames.
        _host.Step();
        Assert.Equal(1, Bosses());
        var heard = Match.timeRcv;
        // Time has to pass first, otherwise a wrongly refreshed timeRcv could equal the old value
        // and go unnoticed.
        _host.StepSeconds(0.5f);
        // Called directly on the receiver, because the test's opponent can only send under its own
        // id. Both a foreign id and an empty one must be dropped before the time heard is
        // refreshed.
        Match.OnRealTimeMessageReceived(false, "p_9", VersusMessages.IngameMessage(2f, true, 999));
        Match.OnRealTimeMessageReceived(false, "", VersusMessages.TimeMessage());
        _host.Step();
        Assert.Equal(1, Bosses());
        Assert.Equal(heard, Match.timeRcv);
        Assert.Equal(0, MainMenuUI.instance!.opponentScore);
    }

    [Fact]
    public void Time_and_ping_messages_only_refresh_the_time_heard_and_a_status_while_playing_changes_nothing()
    {
        // One second of play moves the clock on, so the refresh below gives a clearly later time.
        _host.StepSeconds(1f);
        var before = Match.timeRcv;
        Send(VersusMessages.TimeMessage());
        Send(VersusMessages.PingMessage(5));
        Send(VersusMessages.StatusMessage(1));
        Assert.True(Match.timeRcv > before);
        Assert.Equal(0, Match.messageCount);
        // A status is meant for the end panel, so a 1 received while PLAYING is not stored and
        // cannot start anything early.
        Assert.Equal(0, Match.opponentInfo.status);
        Assert.Equal(GAMESTATE.PLAYING, MultiplayerController.currentGameState);
    }

    /// <summary>
    /// Each case starts from 0.25. NaN and a message cut off inside the float leave that value in
    /// place, infinity and -1e9 are clamped to the arena edge at 2.81 on either side, and 2 lies
    /// inside and is taken as it is.
    /// </summary>
    public static TheoryData<byte[], float> Positions => new()
    {
        { VersusMessages.IngameMessage(float.NaN, true, 1), 0.25f },
        { VersusMessages.IngameMessage(float.PositiveInfinity, true, 1), 2.81f },
        { VersusMessages.IngameMessage(-1e9f, true, 1), -2.81f },
        { VersusMessages.IngameMessage(2f, true, 1), 2f },
        { [1, (byte)'I', 0, 0], 0.25f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_position_that_is_not_a_number_or_lies_outside_the_arena_is_kept_inside(byte[] message, float expected)
    {
        // A start value other than 0 makes "kept the old position" distinguishable from "reset to
        // zero".
        Send(VersusMessages.IngameMessage(0.25f, false, null));
        Send(message);
        Assert.Equal(expected, Opponent.positionX, 2);
    }

    [Fact]
    public void Unknown_cannon_and_avatar_indices_show_the_first_and_a_strange_status_or_power_is_kept_in_range()
    {
        // Cannon 99 and avatar 250 lie beyond the lists and a trophy count of -4 is negative, so
        // all three become 0.
        Send(VersusMessages.InfoMessage(99, -4, 250));
        Assert.Equal((0, 0, 0), (Match.opponentInfo.canonIndex, Match.opponentInfo.trophy, Match.opponentInfo.avatarIndex));
        Send(VersusMessages.PowerMessage(7));
        Assert.Equal(1, Match.oppShootIndex);
        // A power message needs four bytes for its number and this one has a single byte, so the
        // index stays at 1.
        Send([1, (byte)'P', 1]);
        Assert.Equal(1, Match.oppShootIndex);
    }

    [Fact]
    public void An_opponent_sends_no_more_bosses_than_a_match_can_drop()
    {
        // Twenty sends go past the limit, and each one gets its own frame, so the count stops at
        // MostEffectsPerMatch because of the cap and not because messages were merged.
        for (var i = 0; i < 20; i++) Send(VersusMessages.BossMessage());
        _host.Step();
        Assert.Equal(MultiplayerController.MostEffectsPerMatch, Bosses());
    }

    /// <summary>The opponent plays out the match without scoring; the game ends on its winning panel, waiting for the players' choices.</summary>
    void PlayMatchOut()
    {
        while (MultiplayerController.currentGameState == GAMESTATE.PLAYING)
        {
            // Sent every frame because a silent opponent is taken to have left after a few
            // seconds, which would end the match early by another path.
            _opponent.SendMessage(false, PlayerId, VersusMessages.IngameMessage(0f, false, 0));
            _host.Step();
        }
        _host.StepSeconds(0.2f);
        Assert.True(Match.winningPanel!.gameObject.activeSelf, "0 to 0 is a win");
    }

    [Fact]
    public void A_ready_opponent_starts_the_next_match_once_however_often_it_says_so()
    {
        PlayMatchOut();
        // The purse starts at 50, pays 10 for the entry and gets 19 for the draw: 59.
        Assert.Equal(59, StoreKeys.Gear.Get());
        var panel = Match.winningPanel!;
        // The status icons are children of opponentStatus, ordered by status value, so the status
        // constant doubles as the child index.
        var ready = panel.opponentStatus!.transform.GetChild(MultiplayerController.StatusContinue).gameObject;
        Send(VersusMessages.StatusMessage(1));
        Assert.True(ready.activeSelf, "the end panel shows the opponent ready");
        Send(VersusMessages.StatusMessage(0));
        Assert.False(ready.activeSelf, "a cancel only changes the shown status");
        Assert.Equal(GAMESTATE.WAIT_FOR_END, MultiplayerController.currentGameState);

        // A tap at the button's place on the screen goes through the real input path, so a panel
        // lying over the button would make the test fail.
        _host.Tap(panel.continueButton!.rectTransform.GetScreenRect().center);
        Assert.Equal(MultiplayerController.StatusContinue, Match.myInfo.status);
        // The click must also tell the opponent: 01 45 and then the integer 1 is the status
        // message for continue.
        Assert.Contains(_heard.Messages, m => Convert.ToHexString(m.data) == "014501000000");
        for (var i = 0; i < 3; i++) Send(VersusMessages.StatusMessage(1));
        _host.StepSeconds(1.5f);
        Assert.Equal(GAMESTATE.PLAYING, MultiplayerController.currentGameState);
        // 59 - 10 = 49. Were each of the three repeated ready messages to start a match, the entry
        // would be charged more than once.
        Assert.Equal(49, StoreKeys.Gear.Get());
        Assert.False(panel.gameObject.activeSelf);
    }

    /// <summary>Random and cut messages of every kind, in every match state: nothing breaks and nothing reaches the store.</summary>
    [Fact]
    public void Thousands_of_random_and_truncated_messages_in_every_state_break_nothing_and_write_nothing()
    {
        // The fixed seed gives the same sequence on every run, so a failure can be repeated.
        var random = new Random(15);
        // The last three letters, X, Z and the zero byte, match no message kind, so unknown kinds
        // are tried as well.
        var kinds = "MISPBFETRXZ\0"u8.ToArray();
        byte[][] valid =
        [
            VersusMessages.InfoMessage(3, 5, 2), VersusMessages.IngameMessage(1f, true, 50), VersusMessages.StunMessage(true),
            VersusMessages.PowerMessage(1), VersusMessages.BossMessage(), VersusMessages.FreezeMessage(), VersusMessages.StatusMessage(0),
        ];
        // Kept from before the states are forced, so all messages carry the opponent's id and pass
        // the sender check instead of being dropped there.
        var id = Match.opponentInfo.id;
        foreach (var state in new[] { GAMESTATE.NOPLAY, GAMESTATE.CREATE_ROOM, GAMESTATE.PLAYING, GAMESTATE.WAIT_FOR_END, GAMESTATE.ENDGAME })
        {
            for (var round = 0; round < 10; round++)
            {
                // Set again in each round, because the frame stepped at the end of a round may
                // move the game to another state.
                MultiplayerController.currentGameState = state;
                // Counted afresh each round and compared before the step, so that saves made by
                // the game's own frame are not blamed on the messages.
                var writes = _store.Writes;
                for (var i = 0; i < 500; i++)
                {
                    byte[] message;
                    if (random.Next(3) == 0)
                    {
                        var whole = valid[random.Next(valid.Length)];
                        // The cut length runs from 0 up to the full length, so empty and complete
                        // messages both occur.
                        message = whole[..random.Next(whole.Length + 1)];
                    }
                    else
                    {
                        message = new byte[random.Next(0, 20)];
                        random.NextBytes(message);
                        // Purely random kind bytes would mostly be unknown letters; choosing from
                        // the list sends random fields into the real handlers.
                        if (message.Length > 1) message[1] = kinds[random.Next(kinds.Length)];
                    }
                    Match.OnRealTimeMessageReceived(random.Next(2) == 0, id, message);
                }
                Assert.Equal(writes, _store.Writes);
                // The arena edge is 2.81, and the extra 0.01 allows for rounding.
                Assert.InRange(Opponent.positionX, -2.82f, 2.82f);
                Assert.True(Match.opponentInfo.avatarIndex >= 0 && Match.opponentInfo.avatarIndex < Match.playerAvatar.Length);
                _host.Step();
            }
        }
        // An exception that was caught and logged during a frame would not fail the test by
        // itself, so the log is searched too.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

/// <summary>A store that counts the writes made through it.</summary>
sealed class CountingStore(IPersistentStore inner) : IPersistentStore
{
    /// <summary>
    /// Goes up by one per setter or DeleteKey call, before the call is passed on, so a write counts
    /// even if the inner store then fails.
    /// </summary>
    public int Writes { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public bool HasKey(string key) => inner.HasKey(key);
    public IReadOnlyList<StoredValue> Entries() => inner.Entries();
    public bool ReplaceAll(IReadOnlyList<StoredValue> entries) => inner.ReplaceAll(entries);

    public void SetInt(string key, int value)
    {
        Writes++;
        inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Writes++;
        inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Writes++;
        inner.SetString(key, value);
    }

    public void SetDecimalString(string key, long value)
    {
        Writes++;
        inner.SetDecimalString(key, value);
    }

    public void DeleteKey(string key)
    {
        Writes++;
        inner.DeleteKey(key);
    }

    public bool Saving => inner.Saving;

    public void Dispose() => inner.Dispose();
}

/// <summary>A game in a headless world playing a match against an opponent the test plays through the room service.</summary>
sealed class ScriptedMatch : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the store and the listener already
    /// exist when the host and the opponent are set up with them.
    /// </summary>
    public readonly CountingStore store = new(SqliteStore.InMemory());
    public readonly HeadlessHost host;
    public readonly InProcessRooms opponent;
    public readonly RecordingRoomListener heard = new();

    /// <summary>The match starts with <paramref name="ballList"/> as the shipped list when given.</summary>
    public ScriptedMatch(string? ballList = null)
    {
        // The game and the opponent must share this one hub, or they would never find each other.
        var hub = new InProcessRoomHub();
        host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960, FrameSeconds = 1f / 30f, RoomHub = hub, Store = store });
        // Has to be replaced before the scene loads and the match begins, so that the game reads
        // this list and not the shipped one.
        if (ballList != null) host.Resources.Texts["Versus/ballInfo"] = ballList;
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.StepSeconds(0.5f);
        // Fifty gems pay for the entry and leave enough for a second match.
        StoreKeys.Gear.Set(50);
        // The game hands its callbacks to its own world, while the opponent has none, so its
        // callbacks run at once on the calling thread.
        opponent = hub.Join(action => action());
        opponent.SignIn("EVE", _ => { });
        // The opponent opens its room first, so the player's search below finds someone waiting
        // and the match begins within the 0.3 seconds allowed.
        opponent.CreateQuickGame(1, 1, 0, heard);
        MultiplayerController.instance!.FindOpponentButton();
        host.StepSeconds(0.3f);
        // Stops here if the match has not begun, so that later checks do not fail for a misleading
        // reason.
        Assert.Equal(GAMESTATE.PLAYING, MultiplayerController.currentGameState);
    }

    /// <summary>
    /// In a room of two, the participant who is not the opponent is the player. First throws if the
    /// player has not joined yet, so this is only usable once the match has started.
    /// </summary>
    public string PlayerId => opponent.GetConnectedParticipants().First(p => p.ParticipantId != opponent.GetSelf()!.ParticipantId).ParticipantId;

    /// <summary>The opponent sends; the game hears it at its next frame.</summary>
    public void Send(params byte[] message)
    {
        opponent.SendMessage(true, PlayerId, message);
        host.Step();
    }

    /// <summary>Frames of a match in which the opponent stands still and says so every frame, as a live opponent does.</summary>
    public void Play(float seconds)
    {
        // Thirty frames make a second, matching FrameSeconds above. Fractions round up: 0.05
        // seconds gives 1.5 and therefore two frames.
        for (var i = 0; i < seconds * 30f; i++)
        {
            opponent.SendMessage(false, PlayerId, VersusMessages.IngameMessage(0f, false, 0));
            host.Step();
        }
    }

    public void Dispose() => host.Dispose();
}
