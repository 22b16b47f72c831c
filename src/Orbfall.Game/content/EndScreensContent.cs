/*
 * Builds the panels that end or interrupt a game entirely in code, then connects them to the play
 * display and to one another. Build runs the private builders in turn, hands three panels to the
 * display and returns the components in a Panels record. A builder typically makes a panel with
 * its card, fills the card with labels and buttons, and ties the buttons to the methods of the
 * component that drives the panel. WireStart is a second step for the end screen, run after Build,
 * because it needs the start screen and the start action. BuildStarRatePopup is not part of Build
 * and is called separately with its own canvas.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>
/// The panels that close a game, as a scene editor would hold them: the end screen, the win screen,
/// the second-chance panel, the rate popup, the pause panel with its button on the play display,
/// the not-enough-coins popup, the toast and the music player.
/// </summary>
public static class EndScreensContent
{
    /// <summary>
    /// Sorting order given to the toast's canvas; it has to stay higher than that of the canvas
    /// holding the panels, or they would cover the messages.
    /// </summary>
    public const int ToastOrder = 850;

    /// <summary>
    /// Used as the anchor at the middle of the parent, so the offsets beside it count from there
    /// with y upwards. On the end card, 1320 high, the edges lie at 660 and -660; a title 120 high
    /// placed at 540 spans 480 to 600 and leaves 60 above it.
    /// </summary>
    static readonly Vector2 Center = new(0.5f);
    static readonly Color Coral = Color.FromHex(0xE8542F);

    /// <summary>
    /// Shared by BuildEnd, which names the button, and WireStart, which finds it by that name.
    /// Using the constant in both keeps a rename from silently leaving the button without its start
    /// action.
    /// </summary>
    const string AgainButtonName = "againButton";

    /// <summary>The panels the play display opens, on its canvas, wired to it.</summary>
    public sealed record Panels(EndUI end, WinUI win, SecondChance secondChance, PopupRateControl rate, PauseUI pause, PopupControl notEnoughCoins, Toast toast);

    /// <summary>Builds the panels beside the display on its canvas and gives the display its end, win and second-chance panels.</summary>
    public static Panels Build(MainMenuUI display, PlayerController? cannon)
    {
        // The panels become siblings of the display, so hiding the display does not hide them. The
        // display must already have a parent when Build is called.
        var canvas = display.transform.parent!;
        // Comes before the end screen, which takes this popup's object as a reference.
        var rate = BuildRatePopup(canvas);
        var end = BuildEnd(canvas, display, rate.gameObject);
        var win = BuildWin(canvas, display);
        var second = BuildSecondChance(canvas, cannon);
        var pause = BuildPause(canvas, display);
        var notEnough = BuildNotEnoughCoins(canvas);
        BuildSound();
        // The display receives the panels' objects, to show and hide, while the returned record
        // carries the components. Pause, rate, not-enough-coins and toast are reachable from here
        // only through that record.
        display.endUI = end.gameObject;
        display.winUI = win.gameObject;
        display.secondChanceUI = second.gameObject;
        return new Panels(end, win, second, rate, pause, notEnough, BuildToast());
    }

    /// <summary>
    /// Where the end screen leads, as the scene holding the start of a game wires it: the main-menu
    /// button shows <paramref name="startScreen"/>, and the again button, after closing the end
    /// screen, starts the next game with <paramref name="startGame"/>.
    /// </summary>
    public static void WireStart(EndUI end, GameObject startScreen, Action startGame)
    {
        // Left unset by BuildEnd, so the end screen has no start screen to lead to until this has
        // run.
        end.screenMain = startScreen;
        // Inactive objects are included because the end panel is normally hidden while the scene
        // is being wired. The listener joins the click action given in BuildEnd instead of
        // replacing it, so calling WireStart twice would start the game twice on one press.
        foreach (var button in end.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.name == AgainButtonName) button.onClick.AddListener(startGame);
    }

    /// <summary>
    /// The heading shared by the panels, which differ in height and so pass their own y. Longer
    /// headings pass a smaller font to stay on one line, such as 68 for NOT ENOUGH COINS.
    /// </summary>
    static Text Title(Transform card, string text, float y, float fontSize = 84f) => UiParts.Label("title", card, text, fontSize, UiParts.Ink, Center, new Vector2(0f, y), new Vector2(840f, 120f));

    /// <summary>
    /// Creates the texts first, then the EndUI that refers to them, then the buttons, whose clicks
    /// are methods of that EndUI. The component is attached last, once its texts and buttons are
    /// filled in.
    /// </summary>
    static EndUI BuildEnd(Transform canvas, MainMenuUI display, GameObject ratePopup)
    {
        var panel = UiParts.Panel("endUI", canvas, new Vector2(900f, 1320f), out var card);
        Title(card, "GAME OVER", 540f);
        var record = UiParts.Label("recordText", card, "", 56f, Coral, Center, new Vector2(0f, 390f), new Vector2(800f, 80f));
        var score = UiParts.Label("scoreText", card, "0", 150f, UiParts.Ink, Center, new Vector2(0f, 260f), new Vector2(800f, 180f));
        var best = UiParts.Label("highScoreText", card, "", 50f, UiParts.Ink.WithAlpha(0.75f), Center, new Vector2(0f, 130f), new Vector2(800f, 70f));
        UiParts.Picture("coinIcon", card, Sprites.UiIconCoin, Color.white, Center, new Vector2(-330f, 10f), new Vector2(80f, 80f));
        var coins = UiParts.Label("coinText", card, "", 56f, UiParts.Ink, Center, new Vector2(40f, 10f), new Vector2(660f, 90f));

        // The display's spawn is read once, here, so it has to be set before Build is called; a
        // later change on the display does not reach the end screen.
        var end = new EndUI
        {
            scoreText = score,
            highScoreText = best,
            recordText = record,
            coinText = coins,
            mainMenu = display,
            spawn = display.spawn,
            poupRate2 = ratePopup,
        };
        end.x2Button = UiParts.Button("x2Button", card, Sprites.UiButtonYellow, "x2 coin", Center, new Vector2(0f, -160f), new Vector2(560f, 150f), end.X2Button);
        UiParts.Unlocalised(UiParts.LabelOf(end.x2Button));
        // A lambda instead of a plain method reference, because the click must also close the
        // panel, which AgainButton is not relied on to do. The new game itself comes from the
        // listener added in WireStart.
        UiParts.Button(AgainButtonName, card, Sprites.UiButtonBlue, "PLAY AGAIN", Center, new Vector2(0f, -340f), new Vector2(560f, 140f), () =>
        {
            end.AgainButton();
            panel.SetActive(false);
        }).WithShortcut(Key.Enter);
        // Nothing here closes the panel, unlike the again button: leaving for the title is wholly
        // the work of MainmenuButton.
        end.mainButton = UiParts.Button("mainButton", card, Sprites.UiButton, "MAIN MENU", Center, new Vector2(0f, -510f), new Vector2(560f, 140f), end.MainmenuButton).WithShortcut(Key.Escape);
        panel.AddComponent(end);
        return end;
    }

    /// <summary>
    /// Follows the same order as the end screen: texts, component, buttons, then attachment. The
    /// numbers written here are starting texts, held by WinUI through its fields so that they can
    /// be replaced.
    /// </summary>
    static WinUI BuildWin(Transform canvas, MainMenuUI display)
    {
        var panel = UiParts.Panel("winUI", canvas, new Vector2(920f, 1180f), out var card);
        Title(card, "LEVEL COMPLETE!", 490f);
        UiParts.Label("levelCaption", card, "LEVEL", 48f, UiParts.Ink.WithAlpha(0.7f), Center, new Vector2(-200f, 380f), new Vector2(300f, 70f));
        var level = UiParts.Label("levelText", card, "1", 120f, UiParts.Ink, Center, new Vector2(-200f, 270f), new Vector2(300f, 150f));
        UiParts.Label("nextCaption", card, "NEXT", 48f, UiParts.Ink.WithAlpha(0.7f), Center, new Vector2(200f, 380f), new Vector2(300f, 70f));
        var next = UiParts.Label("levelText2", card, "2", 120f, Coral, Center, new Vector2(200f, 270f), new Vector2(300f, 150f));
        var score = UiParts.Label("scoreText", card, "0", 96f, UiParts.Ink, Center, new Vector2(0f, 120f), new Vector2(800f, 120f));
        UiParts.Picture("coinIcon", card, Sprites.UiIconCoin, Color.white, Center, new Vector2(-220f, -20f), new Vector2(80f, 80f));
        var coins = UiParts.Label("coinText", card, "+0", 64f, UiParts.Ink, Center, new Vector2(-60f, -20f), new Vector2(260f, 90f));
        UiParts.Picture("gemIcon", card, Sprites.UiIconGem, Color.white, Center, new Vector2(110f, -20f), new Vector2(80f, 80f));
        var gems = UiParts.Label("gemText", card, "+5", 64f, UiParts.Ink, Center, new Vector2(250f, -20f), new Vector2(200f, 90f));

        var win = new WinUI
        {
            mainMenu = display,
            particle = Celebration(),
            levelText = level,
            levelText2 = next,
            scoreText = score,
            coinText = coins,
            gemText = gems,
        };
        // The order matters: the win panel goes away and the display is made active before
        // ContinueButton runs, so that code there finds the display already shown.
        win.continueButton = UiParts.Button("continueButton", card, Sprites.UiButtonYellow, "CONTINUE", Center, new Vector2(0f, -230f), new Vector2(560f, 150f), () =>
        {
            panel.SetActive(false);
            display.gameObject.SetActive(true);
            win.ContinueButton();
        }).WithShortcut(Key.Enter);
        UiParts.Button("shareButton", card, Sprites.UiButtonBlue, "SHARE", Center, new Vector2(0f, -420f), new Vector2(400f, 130f), win.ShareButton);
        panel.AddComponent(win);
        return win;
    }

    /// <summary>Gold sparks over the arena while the win screen is up.</summary>
    static GameObject Celebration()
    {
        // A world object with no parent, not part of the canvas, so hiding the win panel does not
        // hide it; WinUI holds it in its particle field.
        var g = new GameObject("winParticle");
        // Made inactive before the particle system is added, so the burst is not spent while the
        // scene is being built.
        g.SetActive(false);
        g.transform.position = new Vector3(0f, 3.2f, 0f);
        g.AddComponent(new ParticleSystem
        {
            sortingOrder = SortingOrders.Effect,
            maxParticles = 80,
            burstCount = 60,
            startLifetime = 1.6f,
            startSpeed = 4f,
            startSize = 0.16f,
            startColor = UiParts.Gold,
            gravityModifier = 0.4f,
            shapeRadius = 0.4f,
        });
        return g;
    }

    /// <summary>
    /// The cannon may be null, and is then stored as null in the component's player field.
    /// </summary>
    static SecondChance BuildSecondChance(Transform canvas, PlayerController? cannon)
    {
        var panel = UiParts.Panel("secondChanceUI", canvas, new Vector2(920f, 1000f), out var card);
        Title(card, "SECOND CHANCE?", 390f);
        UiParts.Picture("ring", card, Sprites.UiCircle, Coral, Center, new Vector2(0f, 120f), new Vector2(300f, 300f));
        var timer = UiParts.Label("timmerText", card, "4", 170f, UiParts.Cream, Center, new Vector2(0f, 120f), new Vector2(300f, 220f));
        UiParts.Label("hint", card, "Watch a video to play on\nwith a shield", 44f, UiParts.Ink, Center, new Vector2(0f, -110f), new Vector2(840f, 120f));
        var second = new SecondChance { timmerText = timer, player = cannon };
        // The only button on this panel; any way out without the video has to come from elsewhere
        // than a click here.
        second.button = UiParts.Button("button", card, Sprites.UiButtonYellow, "WATCH VIDEO", Center, new Vector2(0f, -300f), new Vector2(600f, 160f), second.SecondChanceButton).WithShortcut(Key.Enter);
        panel.AddComponent(second);
        return second;
    }

    /// <summary>
    /// A grey, partly transparent tint for the star buttons. The lit star is a separate white
    /// picture on top, so rating never has to recolour the button.
    /// </summary>
    static readonly Color StarUnlit = new(0.45f, 0.43f, 0.42f, 0.6f);

    /// <summary>
    /// The rate popup of the title screen: five star buttons, RATE (five stars go to the store page, fewer
    /// are thanked) and LATER. It pays nothing.
    /// </summary>
    public static PopupRateControl BuildStarRatePopup(Transform canvas)
    {
        var panel = UiParts.Panel("poupRate", canvas, new Vector2(920f, 820f), out var card);
        var heading = Title(card, "ENJOYING ORBFALL?", 290f, 72f);
        var thanks = UiParts.Label("titleText1", card, ":)", 72f, UiParts.Gold, Center, new Vector2(0f, 170f), new Vector2(400f, 100f));
        thanks.gameObject.SetActive(false);
        // The numbering runs against the layout: titleText1 is the hidden thanks and titleText2
        // the heading shown from the start.
        var rate = new PopupRateControl { titleText1 = thanks, titleText2 = heading };
        var lit = new GameObject[5];
        // Kept in star order, since the loop pairs clicks[i] with star i + 1; a swapped entry
        // would make a star report the wrong rating.
        Action[] clicks = [rate.starButton1Clicks, rate.starButton2Clicks, rate.starButton3Clicks, rate.starButton4Clicks, rate.starButton5Clicks];
        for (var i = 0; i < 5; i++)
        {
            // Spreads the stars evenly about the middle: i = 0 gives x = -300, i = 2 gives 0 and i
            // = 4 gives 300. At 130 wide and 150 apart, neighbours are 20 clear of each other.
            var star = UiParts.Button($"starButton{i + 1}", card, Sprites.UiIconStar, "", Center, new Vector2((i - 2) * 150f, 40f), new Vector2(130f, 130f), clicks[i]);
            star.GetComponent<Image>()!.color = StarUnlit;
            lit[i] = UiParts.Picture($"starImage{i + 1}", star.transform, Sprites.UiIconStar, Color.white, Center, Vector2.Zero, new Vector2(130f, 130f)).gameObject;
            // The lit picture covers its button completely, so it must let the pointer through or
            // a lit star could no longer be clicked to change the rating.
            lit[i].GetComponent<Image>()!.raycastTarget = false;
            lit[i].SetActive(false);
        }
        (rate.starImage1, rate.starImage2, rate.starImage3, rate.starImage4, rate.starImage5) = (lit[0], lit[1], lit[2], lit[3], lit[4]);
        UiParts.Button("rateStarsButton", card, Sprites.UiButtonYellow, "RATE", Center, new Vector2(0f, -150f), new Vector2(460f, 140f), rate.rateClick).WithShortcut(Key.Enter);
        UiParts.Button("laterButton", card, Sprites.UiButton, "LATER", Center, new Vector2(0f, -300f), new Vector2(380f, 110f), rate.laterClick).WithShortcut(Key.Escape);
        panel.AddComponent(rate);
        return rate;
    }

    /// <summary>
    /// The popup the end screen refers to. It shares PopupRateControl with the star popup but fills
    /// other fields, text1 and tex2, and leaves the stars and titles unset, so code in that class
    /// must allow for either set being null.
    /// </summary>
    static PopupRateControl BuildRatePopup(Transform canvas)
    {
        var panel = UiParts.Panel("poupRate2", canvas, new Vector2(920f, 900f), out var card);
        Title(card, "ENJOYING ORBFALL?", 330f);
        var text1 = UiParts.Label("text1", card, "", 48f, UiParts.Ink, Center, new Vector2(0f, 170f), new Vector2(800f, 150f));
        UiParts.Picture("coinIcon", card, Sprites.UiIconCoin, Color.white, Center, new Vector2(-110f, 20f), new Vector2(100f, 100f));
        var tex2 = UiParts.Label("tex2", card, "", 80f, UiParts.Ink, Center, new Vector2(60f, 20f), new Vector2(300f, 110f));
        var rate = new PopupRateControl { text1 = text1, tex2 = tex2 };
        UiParts.Button("rateUsButton", card, Sprites.UiButtonYellow, "RATE US", Center, new Vector2(0f, -170f), new Vector2(520f, 150f), rate.RateUsButton);
        UiParts.Button("noThanksButton", card, Sprites.UiButton, "NO THANKS", Center, new Vector2(0f, -330f), new Vector2(420f, 120f), rate.NoThanksButton).WithShortcut(Key.Escape);
        panel.AddComponent(rate);
        return rate;
    }

    /// <summary>From the top-right corner: under the gem counter, clear of the level bar's next-level circle.</summary>
    static readonly Vector2 PauseButtonAt = new(-90f, -320f);

    /// <summary>The pause panel, and the button on the play display's top bar that opens it and stops the arena.</summary>
    static PauseUI BuildPause(Transform canvas, MainMenuUI display)
    {
        var panel = UiParts.Panel("pauseUI", canvas, new Vector2(760f, 600f), out var card);
        Title(card, "PAUSED", 160f);
        // Added before the buttons because their clicks are methods of this instance.
        var pause = panel.AddComponent<PauseUI>();
        UiParts.Button("resumeButton", card, Sprites.UiButtonYellow, "RESUME", Center, new Vector2(0f, -100f), new Vector2(520f, 150f), pause.ResumeButton).WithShortcut(Key.Escape);
        // Placing the button on the top bar makes it appear and disappear with that bar; a display
        // without one carries the button itself.
        var bar = display.menuTop != null ? display.menuTop.transform : display.transform;
        UiParts.Unlocalised(UiParts.LabelOf(UiParts.Button("pauseButton", bar, Sprites.UiButtonBlue, "II", new Vector2(1f, 1f), PauseButtonAt, new Vector2(110f, 110f), pause.PauseButton).WithShortcut(Key.Escape)));
        return pause;
    }

    /// <summary>The not-enough-coins popup on <paramref name="canvas"/>, hidden.</summary>
    internal static PopupControl BuildNotEnoughCoins(Transform canvas)
    {
        var panel = UiParts.Panel("popupControl", canvas, new Vector2(900f, 560f), out var card);
        Title(card, "NOT ENOUGH COINS", 150f, 68f);
        var popup = panel.AddComponent<PopupControl>();
        UiParts.Button("okButton", card, Sprites.UiButtonYellow, "OK", Center, new Vector2(0f, -110f), new Vector2(400f, 140f), popup.onclickOk).WithShortcut(Key.Enter);
        // Anchored to the card's top-right corner, with the offset pointing back inwards. A bare
        // symbol needs no translation, so its label is left out of localisation.
        UiParts.Unlocalised(UiParts.LabelOf(UiParts.Button("closeButton", card, Sprites.UiButton, "X", new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(100f, 100f), popup.onclickclose).WithShortcut(Key.Escape)));
        return popup;
    }

    /// <summary>The music player, whose end music the end screen starts, and the player of every sound effect.</summary>
    static void BuildSound()
    {
        var music = new GameObject("SoundController");
        // The source is in place before SoundController is added, so the controller can find it on
        // its own object from the start.
        music.AddComponent(new AudioSource { clip = Sounds.MusicTitle, loop = true });
        music.AddComponent<SoundController>();
        // A separate object with its own source, so effects neither replace the looping music clip
        // nor share its settings.
        var effects = new GameObject("EffectSound");
        effects.AddComponent<AudioSource>();
        effects.AddComponent<EffectSound>();
    }

    /// <summary>The toast on a canvas of its own, above the panels; it hides itself before its first frame.</summary>
    static Toast BuildToast()
    {
        var canvas = UiParts.Canvas("ToastCanvas", ToastOrder);
        var box = UiParts.Rect("toast", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(600f, 110f));
        // Lets the pointer through, so a message does not block the buttons beneath it.
        box.AddComponent(new Image { sprite = Sprites.UiBarBack, raycastTarget = false });
        var text = UiParts.Label("txtToast", box.transform, "", 48f, UiParts.Cream, Center, Vector2.Zero, new Vector2(1000f, 100f));
        // Messages vary in length, so the text shrinks to fit instead of being cut off.
        text.resizeTextForBestFit = true;
        return box.AddComponent(new Toast { txtToast = text });
    }
}
