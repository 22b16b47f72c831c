/*
 * Assembles the two-player mode in code: Build wires the opponent's spawner, creates the
 * controller, then hangs panels on one canvas and stores them in the controller's fields. The
 * controller exists before the panels because their buttons bind straight to its methods, and the
 * friend match exists before the entry panel for the same reason. Objects added later to the
 * canvas lie over earlier ones, so the order of calls in Build is also the stacking order. The
 * opponent's half is a separate world object with its own camera, and ShowAlong ties the border on
 * the canvas to it. The panels, the view and its border start hidden; the controller holds the
 * references needed to show them.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Versus;

namespace Orbfall.Content;

/// <summary>
/// The versus mode as a scene editor would hold it: the opponent's half 12 units to the right with its
/// own view in the top-right corner of the screen, and on a canvas above the title screen the entry
/// panel, the waiting room, the versus introduction, the end panels and the notices.
/// </summary>
public static class VersusContent
{
    /// <summary>
    /// Sets the height of the whole versus canvas against other canvases. Among the panels inside
    /// it this number plays no part: there the order in which Build creates them decides.
    /// </summary>
    public const int CanvasOrder = 30;

    /// <summary>Where the opponent's half shows: a 9:16 view under the versus bar, at the right.</summary>
    public static readonly Rect OpponentView = new(0.68f, 0.55f, 0.3f, 0.3f);

    /// <summary>
    /// As the anchor of a rectangle this makes positions count from the parent's centre, with y
    /// going up: on a card 1380 tall, y = 590 is near the top and y = -590 near the foot.
    /// </summary>
    static readonly Vector2 Middle = new(0.5f);
    /// <summary>
    /// Marks losing and urgency: the defeat title, the status of a side that is gone, the notices
    /// and the countdown ring.
    /// </summary>
    static readonly Color Coral = Color.FromHex(0xE8542F);
    /// <summary>
    /// Serves both the pill of a side that will play on and the title of the winning panel, so a
    /// change of shade shows in both places.
    /// </summary>
    static readonly Color Ready = Color.FromHex(0x4CD964);
    static readonly Color Waiting = Color.FromHex(0x9AA0B4);

    /// <summary>Builds the versus mode into the game scene; the title screen is shown again when a player goes back.</summary>
    public static MultiplayerController Build(MainUI title, ArenaScene.Handles arena)
    {
        // The arena must already have its online spawner, with an OnlineSpawner component on it;
        // both lookups assume so, and Build cannot go on without them.
        var spawner = arena.spawner.onlineSpawner!.GetComponent<OnlineSpawner>()!;
        spawner.ball2 = BallContent.Ball2Template();
        var canvas = UiParts.Canvas("VersusCanvas", CanvasOrder).transform;
        // Comes before the view, which needs the frame to show and hide it. Being the first child
        // of the canvas, it also lies under every panel built after it.
        var frame = OpponentFrame(canvas);
        var view = Player2View(frame, spawner, out var opponent);

        // The avatar list is handed over as a clone, so the controller has an array of its own and
        // a change to its entries leaves the shared sprite table as it was.
        var match = new GameObject("MultiplayerController").AddComponent(new MultiplayerController
        {
            mainUI = title,
            player2view = view,
            onlineSpawner = spawner,
            myCanon = arena.cannon,
            opponentCanon = opponent,
            playerAvatar = (string[])Sprites.UiAvatars.Clone(),
        });
        // Needs the finished controller, and must come before the entry panel, whose friend button
        // binds to the object created here.
        var friends = FriendMatchContent.Create(match);
        EntryPanel(canvas, match, friends);
        FriendMatchContent.FriendPanel(canvas, friends);
        // Below the waiting rooms, so their cancel stays usable while it keeps the pointer off the rest.
        match.blankPanel = UiParts.Backdrop("blankPanel", canvas, Color.clear);
        // A backdrop starts out visible, unlike a panel. Left active, this one would be unseen,
        // being clear, and would still swallow presses meant for the screens below.
        match.blankPanel.SetActive(false);
        // This room and the next differ in name and title only: both cancel through the same
        // controller method.
        match.waitingRoom = Searching("waitingRoom", canvas, "FINDING AN OPPONENT", match);
        match.continuePanel = Searching("continuePanel", canvas, "FINDING A NEW OPPONENT", match);
        FriendMatchContent.CodePanel(canvas, friends);
        match.vesusPanel = Introduction(canvas);
        // The name does more than label the object: EndPanel compares it with WinningPanelName to
        // choose between the winning and the losing layout.
        match.winningPanel = EndPanel(canvas, OnlineEndPanel.WinningPanelName, "YOU WIN!", match);
        match.defeatPanel = EndPanel(canvas, "DefeatPanel", "YOU LOSE", match);
        match.oppLeftPanel = Notice(canvas, "oppLeftPanel", "OPPONENT LEFT");
        // Over the entry and the end panels: too few gems for a match or for playing again open it.
        match.notEnoughGem = NotEnoughGems(canvas, match, out match.gemText);
        // Hangs on the arena's versus bar and not on this canvas, so the order of the calls above
        // does not affect what it lies behind.
        match.circleEffect = Countdown(arena.display);
        return match;
    }

    // ---- the opponent's half ----

    /// <summary>The opponent's half: its view, sky, floor and cannon; hidden outside a match.</summary>
    static GameObject Player2View(GameObject frame, OnlineSpawner spawner, out Player2Controller opponent)
    {
        // Stays at the origin; the camera, sky and floor are each moved by the offset themselves.
        // It is switched off before it gets any children, so nothing of the half shows while it is
        // being built.
        var root = new GameObject("Player2View");
        root.SetActive(false);
        // The spawner's own constant, so that camera, sky and floor stand where the opponent's
        // half is reckoned to be. A number written here could drift away from it.
        var x = OnlineSpawner.OpponentOffset;
        var camera = new GameObject("opponentCamera", root.transform);
        camera.transform.position = new Vector3(x, 0f, Tuning.CameraDepth);
        // The own balls it covers still show through, faintly, so none is lost behind it.
        camera.AddComponent(new Camera { orthographicSize = Tuning.CameraHalfHeight, backgroundColor = Color.FromHex(0x5FB8F5), rect = OpponentView, showThroughTag = Ball.Tag });

        var sky = new GameObject("sky", root.transform);
        sky.transform.position = new Vector3(x, 0f, 0f);
        sky.AddComponent(new SpriteRenderer { sortingOrder = SortingOrders.Background });
        sky.AddComponent<MirrorBackground>();

        var floor = new GameObject("floor", root.transform);
        floor.transform.localScale = new Vector3(1f, ArenaScene.FloorDepthScale, 1f);
        // The centre drops in proportion to the depth scale, so a deeper floor grows downwards and
        // its top keeps to the ground line. At a scale of 1 the centre would be at -2.5 - 1.3 =
        // -3.8.
        floor.transform.position = new Vector3(x, Tuning.GroundY - 1.3f * ArenaScene.FloorDepthScale, 0f);
        floor.AddComponent(new SpriteRenderer { sprite = Sprites.ArenaFloor, sortingOrder = SortingOrders.Floor });

        opponent = CannonBuilder.BuildOpponent(root.transform, spawner.opponentBalls);
        // The frame is on the canvas and no child of this root, so switching the root would not
        // reach it. This component passes the switch on.
        root.AddComponent(new ShowAlong { other = frame });
        return root;
    }

    /// <summary>A border and a caption around the opponent's view, shown with it.</summary>
    static GameObject OpponentFrame(Transform canvas)
    {
        var r = OpponentView;
        // The canvas units the fractions of the view are turned into. Width 0.3 * 1080 = 324 and
        // height 0.3 * 1920 = 576, which is the 9:16 shape.
        var reference = new Vector2(1080f, 1920f);
        var size = new Vector2(r.width, r.height) * reference;
        // The view counts from the screen's corner and the frame from its centre, hence the half
        // taken off. For x: 0.68 + 0.15 - 0.5 = 0.33, times 1080 is 356.4; for y: 0.55 + 0.15 -
        // 0.5 = 0.2, times 1920 is 384.
        var centre = new Vector2(r.x + r.width / 2f - 0.5f, r.y + r.height / 2f - 0.5f) * reference;
        var frame = UiParts.Rect("opponentFrame", canvas, Middle, centre, size);
        const float border = 8f;
        // Each edge is centred on the view's outline, half inside and half outside. The level
        // edges are longer by two borders, 324 + 16 = 340, so they cover the corners where the
        // upright ones end.
        Edge(frame.transform, new Vector2(0f, size.Y / 2f), new Vector2(size.X + 2f * border, border));
        Edge(frame.transform, new Vector2(0f, -size.Y / 2f), new Vector2(size.X + 2f * border, border));
        Edge(frame.transform, new Vector2(-size.X / 2f, 0f), new Vector2(border, size.Y));
        Edge(frame.transform, new Vector2(size.X / 2f, 0f), new Vector2(border, size.Y));
        // Its centre is 26 below the view's top and it is 48 tall, so it lies inside the picture,
        // just under the upper edge.
        var caption = UiParts.Picture("captionBack", frame.transform, Sprites.UiBarBack, UiParts.Ink.WithAlpha(0.8f), Middle, new Vector2(0f, size.Y / 2f - 26f), new Vector2(220f, 48f));
        UiParts.Label("caption", caption.transform, "OPPONENT", 30f, UiParts.Cream, Middle, Vector2.Zero, new Vector2(220f, 48f));
        frame.SetActive(false);
        return frame;
    }

    /// <summary>
    /// With no sprite the picture is a plain bar of colour, and as a picture it lets the pointer
    /// through.
    /// </summary>
    static void Edge(Transform frame, Vector2 at, Vector2 size) => UiParts.Picture("edge", frame, null, UiParts.Ink, Middle, at, size);

    // ---- the way in ----

    static void EntryPanel(Transform canvas, MultiplayerController match, FriendMatch friends)
    {
        // Comes back hidden, with the card to build on; the controller receives it only at the end
        // of the method, once it is filled.
        var panel = UiParts.Panel("onlinePanel", canvas, new Vector2(920f, 1380f), out var card);
        UiParts.Label("title", card, "ONLINE VERSUS", 84f, UiParts.Ink, Middle, new Vector2(0f, 590f), new Vector2(860f, 110f));
        // The seconds and the gems are plain words here, not read from a constant, so a change to
        // the rules of a match has to be made in this text too. The language key is also derived
        // from these English words, so rewording them can change the key.
        UiParts.Label("rules", card, "Outscore a real player in 150 seconds.\nWinner takes 19 gems and a trophy.", 38f, UiParts.Ink.WithAlpha(0.75f),
            Middle, new Vector2(0f, 480f), new Vector2(860f, 110f));
        match.avatarImage = UiParts.Picture("avatarImage", card, Sprites.UiAvatars[0], Color.white, Middle, new Vector2(0f, 300f), new Vector2(220f, 220f));
        UiParts.Label("avatarCaption", card, "CHOOSE YOUR FACE", 36f, UiParts.Ink.WithAlpha(0.7f), Middle, new Vector2(0f, 160f), new Vector2(700f, 50f));
        for (var i = 0; i < Sprites.UiAvatars.Length; i++)
        {
            // The click handler runs long after the loop. Had it captured i itself, all the faces
            // would share that one variable and pass its final value, one past the last avatar.
            var index = i;
            // The 2.5 centres a row of six: the first face is at -2.5 * 135 = -337.5 and the sixth
            // at 337.5, with 20 units between neighbours. Another number of avatars needs another
            // middle, (count - 1) / 2.
            var choice = UiParts.Button("avatar" + i, card, Sprites.UiAvatars[i], "", Middle, new Vector2((i - 2.5f) * 135f, 60f), new Vector2(115f, 115f),
                () => match.SetAvatarButton(index));
            choice.GetComponent<Image>()!.color = Color.white;
        }
        UiParts.Label("nameCaption", card, "YOUR NAME", 36f, UiParts.Ink.WithAlpha(0.7f), Middle, new Vector2(0f, -50f), new Vector2(700f, 50f));
        match.nameField = NameField(card, match);
        var find = UiParts.Button("findOpponentButton", card, Sprites.UiButtonYellow, "FIND OPPONENT", Middle, new Vector2(0f, -300f), new Vector2(620f, 150f),
            match.FindOpponentButton).WithShortcut(Key.Enter);
        // A button's label starts at half the button's height, at most 64; here that gives 64,
        // since half of 150 is 75. The size is lowered afterwards, and the text may still shrink
        // further to fit.
        UiParts.LabelOf(find).fontSize = 56f;
        // The label is already child 0 at this point, so the icon becomes child 1. LabelOf relies
        // on the label staying first.
        FreeIcon(find);
        PriceTag(card, new Vector2(0f, -410f));
        match.findOpponentButton = find.gameObject;
        match.infoText = UiParts.Label("infoText", card, "Win to get more cup", 36f, Coral, Middle, new Vector2(0f, -480f), new Vector2(800f, 56f));
        var close = UiParts.Button("close", card, Sprites.UiButtonBlue, "BACK", Middle, new Vector2(-210f, -590f), new Vector2(320f, 100f), match.CloseOnlinePanel)
            .WithShortcut(Key.Escape);
        UiParts.LabelOf(close).fontSize = 44f;
        var friend = UiParts.Button("friendButton", card, Sprites.UiButtonBlue, "PLAY A FRIEND", Middle, new Vector2(190f, -590f), new Vector2(400f, 100f), friends.OpenButton);
        UiParts.LabelOf(friend).fontSize = 40f;
        match.onlinePanel = panel;
    }

    /// <summary>
    /// The box's image takes the press, as both labels let the pointer through. The typed text and
    /// the hint share one place, and the field is given both. When editing ends, the text goes to
    /// the controller's SetDisplayName.
    /// </summary>
    static InputField NameField(Transform card, MultiplayerController match)
    {
        var box = UiParts.Rect("nameField", card, Middle, new Vector2(0f, -140f), new Vector2(620f, 110f));
        box.AddComponent(new Image { sprite = Sprites.UiBarBack, color = UiParts.Ink.WithAlpha(0.85f) });
        var text = UiParts.Label("text", box.transform, "", 52f, UiParts.Cream, Middle, Vector2.Zero, new Vector2(580f, 100f));
        var hint = UiParts.Label("placeholder", box.transform, "TYPE YOUR NAME", 44f, UiParts.Cream.WithAlpha(0.45f), Middle, Vector2.Zero, new Vector2(580f, 100f));
        var field = box.AddComponent(new InputField { textComponent = text, placeholder = hint });
        field.onEndEdit.AddListener(match.SetDisplayName);
        return field;
    }

    /// <summary>"10" with a gem under the find button: the entry price.</summary>
    static void PriceTag(Transform card, Vector2 at)
    {
        var tag = UiParts.Rect("price", card, Middle, at, new Vector2(300f, 60f)).transform;
        UiParts.Picture("gem", tag, Sprites.UiIconGem, Color.white, Middle, new Vector2(-100f, 0f), new Vector2(54f, 54f));
        UiParts.Label("amount", tag, "ENTRY " + MultiplayerController.EntryPrice, 38f, UiParts.Ink, Middle, new Vector2(30f, 0f), new Vector2(220f, 60f));
    }

    /// <summary>The free-entry icon: the button's child 1, shown while a free entry is owed.</summary>
    static void FreeIcon(Button button)
    {
        // This is the button's true size only because its two anchors are the same point; on a
        // stretched rectangle it would be a difference from the parent's size.
        var size = button.rectTransform.sizeDelta;
        var icon = UiParts.Picture("freeIcon", button.transform, Sprites.UiButton, Color.white, new Vector2(1f), new Vector2(-20f, -10f), new Vector2(130f, 60f));
        UiParts.Label("free", icon.transform, "FREE", 36f, UiParts.Cream, Middle, Vector2.Zero, new Vector2(130f, 60f));
        // Replaces the position given above with one in proportion to the button. On the 620 by
        // 150 find button it is (-12.4, -7.5) from the top right corner. The icon is centred
        // there, so it juts out about 53 units to the right and 22 above.
        icon.rectTransform.anchoredPosition = new Vector2(-size.X * 0.02f, -size.Y * 0.05f);
        icon.gameObject.SetActive(false);
    }

    /// <summary>
    /// The message starts empty and goes out to the controller's gemText for its words. The free
    /// entry is the controller's business, while LATER only hides this panel and leaves the entry
    /// or end panel beneath it as it was.
    /// </summary>
    static GameObject NotEnoughGems(Transform canvas, MultiplayerController match, out Text message)
    {
        var panel = UiParts.Panel("notEnoughGem", canvas, new Vector2(860f, 720f), out var card);
        UiParts.Label("title", card, "NOT ENOUGH GEMS", 72f, UiParts.Ink, Middle, new Vector2(0f, 240f), new Vector2(800f, 110f));
        message = UiParts.Label("gemText", card, "", 46f, UiParts.Ink, Middle, new Vector2(0f, 100f), new Vector2(800f, 120f));
        UiParts.Button("free", card, Sprites.UiButtonYellow, "FREE ENTRY", Middle, new Vector2(0f, -80f), new Vector2(560f, 140f), match.PlayFreeButton);
        var later = UiParts.Button("close", card, Sprites.UiButtonBlue, "LATER", Middle, new Vector2(0f, -240f), new Vector2(300f, 100f), () => panel.SetActive(false))
            .WithShortcut(Key.Escape);
        UiParts.LabelOf(later).fontSize = 44f;
        return panel;
    }

    /// <summary>The waiting room: the search goes on until an opponent comes or the player cancels.</summary>
    static GameObject Searching(string name, Transform canvas, string title, MultiplayerController match)
    {
        var panel = UiParts.Panel(name, canvas, new Vector2(860f, 620f), out var card);
        // A long title shrinks to stay on the card.
        UiParts.Label("title", card, title, 64f, UiParts.Ink, Middle, new Vector2(0f, 200f), new Vector2(780f, 100f)).resizeTextForBestFit = true;
        var dots = UiParts.Picture("pulse", card, Sprites.UiCircle, Coral, Middle, new Vector2(0f, 40f), new Vector2(90f, 90f));
        dots.gameObject.AddComponent<Pulse>();
        UiParts.Label("hint", card, "Another player is on the way", 40f, UiParts.Ink.WithAlpha(0.7f), Middle, new Vector2(0f, -80f), new Vector2(800f, 60f));
        // The button does not hide the room itself; it leaves the end of the search, and with it
        // the panel, to the controller.
        var cancel = UiParts.Button("cancel", card, Sprites.UiButtonBlue, "CANCEL", Middle, new Vector2(0f, -200f), new Vector2(360f, 110f), match.CancelSearch)
            .WithShortcut(Key.Escape);
        UiParts.LabelOf(cancel).fontSize = 48f;
        return panel;
    }

    // ---- the match ----

    /// <summary>The versus introduction: both players facing each other.</summary>
    static VersusPanel Introduction(Transform canvas)
    {
        var panel = UiParts.Backdrop("vesusPanel", canvas, UiParts.Ink.WithAlpha(0.82f));
        var t = panel.transform;
        var versus = panel.AddComponent(new VersusPanel());
        // Far enough apart that the VS between them touches neither face.
        (versus.myAvar, versus.myName, versus.myTrophy) = Player(t, new Vector2(-290f, 80f));
        (versus.oppAvar, versus.oppName, versus.oppTrophy) = Player(t, new Vector2(290f, 80f));
        // The box reaches 150 units to each side, and the faces, 270 wide and centred at 290,
        // begin at 155. Widening either, or moving the players inwards, makes them meet.
        UiParts.Label("vs", t, "VS", 180f, UiParts.Gold, Middle, new Vector2(0f, 80f), new Vector2(300f, 220f));
        UiParts.Label("hint", t, "Score more than your opponent!", 44f, UiParts.Cream, Middle, new Vector2(0f, -380f), new Vector2(1000f, 70f));
        panel.SetActive(false);
        return versus;
    }

    /// <summary>
    /// Places one player's face, name and trophies around a point and returns the parts that change
    /// from match to match. The trophy icon stays the same, so it is not returned.
    /// </summary>
    static (Image avatar, Text name, Text trophy) Player(Transform parent, Vector2 at)
    {
        var avatar = UiParts.Picture("avatar", parent, Sprites.UiAvatars[0], Color.white, Middle, at + new Vector2(0f, 120f), new Vector2(270f, 270f));
        var name = UiParts.Label("name", parent, "", 52f, UiParts.Cream, Middle, at + new Vector2(0f, -80f), new Vector2(420f, 80f));
        // Names come in any length. Shrinking keeps each within its 420 units, so the two names,
        // centred 580 apart, cannot run into each other.
        name.resizeTextForBestFit = true;
        UiParts.Picture("trophyIcon", parent, Sprites.UiIconTrophy, UiParts.Gold, Middle, at + new Vector2(-50f, -170f), new Vector2(64f, 64f));
        var trophy = UiParts.Label("trophy", parent, "0", 52f, UiParts.Gold, Middle, at + new Vector2(40f, -170f), new Vector2(160f, 70f));
        return (avatar, name, trophy);
    }

    static OnlineEndPanel EndPanel(Transform canvas, string name, string title, MultiplayerController match)
    {
        var panel = UiParts.Panel(name, canvas, new Vector2(940f, 1440f), out var card);
        // Decides the title's colour, the place of the gems and whether there is a trophy. Any
        // name other than the winning one gives the losing layout.
        var won = name == OnlineEndPanel.WinningPanelName;
        UiParts.Label("title", card, title, 110f, won ? Ready : Coral, Middle, new Vector2(0f, 600f), new Vector2(880f, 140f));
        // Filled in first and added to the panel only at the end, so the component has all its
        // references by the time it belongs to an object.
        var end = new OnlineEndPanel();
        // Status 2 is the end of the room for that side: the opponent has gone, and the player can have no rematch there.
        (end.myAvar, end.myName, end.myScore, end.myStatus) = Side(card, -230f, "NO REMATCH");
        (end.oppAvar, end.oppName, end.oppScore, end.opponentStatus) = Side(card, 230f, "GONE");
        UiParts.Label("vs", card, "VS", 64f, UiParts.Ink.WithAlpha(0.5f), Middle, new Vector2(0f, 380f), new Vector2(160f, 90f));

        // The payout: the gems, and on the winning panel the trophy beside them.
        var gemLine = UiParts.Rect("gemText", card, Middle, new Vector2(0f, -70f), new Vector2(640f, 100f));
        // On the winning panel the gems move left to make room: icon at -240 and amount at -100,
        // with the trophy group centred at 150. On the losing panel they stand alone, at -90 and
        // 50.
        var gemsAt = won ? -150f : 0f;
        UiParts.Picture("gem", gemLine.transform, Sprites.UiIconGem, Color.white, Middle, new Vector2(gemsAt - 90f, 0f), new Vector2(90f, 90f));
        end.gemAmount = UiParts.Label("amount", gemLine.transform, "+0", 80f, UiParts.Ink, Middle, new Vector2(gemsAt + 50f, 0f), new Vector2(220f, 100f));
        end.gemText = gemLine;
        if (won)
        {
            // A child of the gem line, so hiding that line hides the trophy too. The losing panel
            // has no such object and its trophyGain is left unset, which code using the field must
            // allow for.
            var trophy = UiParts.Rect("trophyGain", gemLine.transform, Middle, new Vector2(150f, 0f), new Vector2(300f, 100f));
            UiParts.Picture("trophy", trophy.transform, Sprites.UiIconTrophy, UiParts.Gold, Middle, new Vector2(-70f, 0f), new Vector2(90f, 90f));
            UiParts.Label("amount", trophy.transform, "+1", 80f, UiParts.Ink, Middle, new Vector2(50f, 0f), new Vector2(160f, 100f));
            end.trophyGain = trophy;
        }
        end.freeEntryNote = UiParts.Label("freeEntry", card, "FREE ENTRY", 36f, Coral, Middle, new Vector2(0f, -150f), new Vector2(600f, 50f)).gameObject;
        end.freeEntryNote.SetActive(false);

        end.continueButton = UiParts.Button("continueButton", card, Sprites.UiButtonYellow, "PLAY AGAIN", Middle, new Vector2(0f, -260f), new Vector2(600f, 140f),
            match.ContinueButton).WithShortcut(Key.Enter);
        // Both ways into a further match, this button and the one for a new rival, carry the icon,
        // since either can be the one a free entry pays for.
        FreeIcon(end.continueButton);
        end.cancelButton = UiParts.Button("cancelButton", card, Sprites.UiButtonBlue, "CANCEL", Middle, new Vector2(-175f, -420f), new Vector2(330f, 110f), match.CancelButton);
        end.newOpponentButton = UiParts.Button("newOpponentButton", card, Sprites.UiButtonBlue, "NEW RIVAL", Middle, new Vector2(175f, -420f), new Vector2(330f, 110f),
            match.NewOpponentButton);
        FreeIcon(end.newOpponentButton);
        var back = UiParts.Button("backButton", card, Sprites.UiButton, "MAIN MENU", Middle, new Vector2(0f, -580f), new Vector2(420f, 110f), match.BackToMainButton)
            .WithShortcut(Key.Escape);
        // Half of the 110 height would give 55; 44 leaves longer words room on the narrower
        // buttons.
        foreach (var b in new[] { end.cancelButton, end.newOpponentButton, back }) UiParts.LabelOf(b).fontSize = 44f;
        panel.AddComponent(end);
        return end;
    }

    /// <summary>
    /// Builds one half of the end card around x and returns what the match fills in. With x at 230
    /// either way, the 400 wide texts run from 30 to 430, clear of the middle and of the card's
    /// edge at 470.
    /// </summary>
    static (Image avatar, Text name, Text score, GameObject status) Side(Transform card, float x, string gone)
    {
        var avatar = UiParts.Picture("avatar", card, Sprites.UiAvatars[0], Color.white, Middle, new Vector2(x, 400f), new Vector2(190f, 190f));
        var name = UiParts.Label("name", card, "", 44f, UiParts.Ink, Middle, new Vector2(x, 260f), new Vector2(400f, 70f));
        name.resizeTextForBestFit = true;
        var score = UiParts.Label("score", card, "0", 96f, UiParts.Ink, Middle, new Vector2(x, 160f), new Vector2(400f, 120f));
        var status = UiParts.Rect("status", card, Middle, new Vector2(x, 50f), new Vector2(300f, 70f));
        // The order of these three calls fixes their meaning: undecided is child 0, ready child 1,
        // gone child 2. Adding or moving one shifts the numbers that statuses are shown by.
        StatusIcon(status.transform, "undecided", "...", Waiting);
        StatusIcon(status.transform, "continue", "READY", Ready);
        StatusIcon(status.transform, "gone", gone, Coral);
        return (avatar, name, score, status);
    }

    /// <summary>One status icon: a pill with its word, child i of the status group standing for status i.</summary>
    static void StatusIcon(Transform group, string name, string word, Color colour)
    {
        // The pills of a side lie on the same spot, so one at a time is meant to be active. All
        // start hidden, and the group is blank until a status is set.
        var pill = UiParts.Picture(name, group, Sprites.UiBarBack, colour, Middle, Vector2.Zero, new Vector2(280f, 64f));
        // The word's box is 24 narrower than the pill, so a long translation shrinks before it
        // reaches the rounded ends.
        UiParts.Label("word", pill.transform, word, 38f, Color.white, Middle, Vector2.Zero, new Vector2(256f, 64f)).resizeTextForBestFit = true;
        pill.gameObject.SetActive(false);
    }

    /// <summary>A banner across the foot of the screen, below the end panels, which open while it shows.</summary>
    static GameObject Notice(Transform canvas, string name, string text)
    {
        // Anchored to the foot of the screen, it covers heights 65 to 175. On a screen 1920 units
        // tall the end card, 1440 high and centred, stops at 240, so the two do not overlap.
        var banner = UiParts.Picture(name, canvas, Sprites.UiBarBack, Coral, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(760f, 110f));
        UiParts.Label("text", banner.transform, text, 60f, Color.white, Middle, Vector2.Zero, new Vector2(760f, 110f));
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    /// <summary>The last ten seconds: a pulsing ring behind the match clock on the versus bar.</summary>
    static GameObject Countdown(MainMenuUI display)
    {
        // The bar must already be set on the arena's display. As its child, the ring is seen only
        // while the bar is.
        var bar = display.onlinePanel!.transform;
        var ring = UiParts.Picture("circleEffect", bar, Sprites.UiCircle, Coral.WithAlpha(0.55f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(150f, 150f));
        ring.gameObject.AddComponent<Pulse>();
        // Behind the clock's digits.
        ring.transform.SetSiblingIndex(0);
        ring.gameObject.SetActive(false);
        return ring.gameObject;
    }
}

/// <summary>Shows and hides another object with its own.</summary>
public sealed class ShowAlong : Behaviour
{
    /// <summary>
    /// May be left empty, in which case switching does nothing. Set it before the component is
    /// enabled, or that first switch is missed.
    /// </summary>
    public GameObject? other;

    /// <summary>
    /// Works one way: the other object follows this one, but switching the other by itself changes
    /// nothing here.
    /// </summary>
    protected internal override void OnEnable() => other?.SetActive(true);

    protected internal override void OnDisable() => other?.SetActive(false);
}
