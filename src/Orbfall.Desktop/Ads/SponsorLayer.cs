using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Desktop.Ads;

/// <summary>
/// The sponsor breaks in the window: one canvas above everything, kept through scene loads, with the
/// full-screen card and the banner strip. The card's countdown follows the wall clock, since game
/// time stands still while it is up.
/// </summary>
internal sealed class SponsorLayer : Behaviour
{
    public const int CanvasOrder = 1000;

    static readonly Color Enamel = Color.white;
    static readonly Color BallBlue = Color.FromHex(0x3FA9F5);

    /// <summary>What the breaks promote: the game's own cannons and modes, with a picture and its tint.</summary>
    internal static readonly (string headline, string tagline, string sprite, Color tint)[] Promos =
    [
        ("LASER CANNON", "A beam that melts\nevery ball in its path.", Sprites.CannonGun(CanonCatalogue.LaserCutter), Enamel),
        ("ENDLESS MODE", "The balls never stop.\nHow long can you hold?", Sprites.BallNormal0, BallBlue),
        ("MISSILE CANNON", "Rockets that find\nthe biggest balls for you.", Sprites.CannonHand(CanonCatalogue.AutoMissiles), Enamel),
        ("LEVEL MODE", "Clear every ball and\nclimb level after level.", Sprites.UiIconTrophy, Enamel),
        ("FIREWORK CANNON", "Rockets that burst into\na shower of sparks.", Sprites.CannonGun(CanonCatalogue.FireworkRocket), Enamel),
        ("ONLINE VERSUS", "Beat a real rival\nin a 151-second match.", Sprites.UiIconTrophy, Enamel),
        ("SHOCK CANNON", "Electric arcs that jump\nfrom ball to ball.", Sprites.CannonHand(CanonCatalogue.ElectricShock), Enamel),
    ];

    /// <summary>The countdown's words for 0 to 5 seconds, in the language in force when the card opened.</summary>
    readonly string[] _countdownTexts = new string[6];

    SponsorBreakNetwork _network = null!;
    GameObject _card = null!, _strip = null!;
    Text _headline = null!, _tagline = null!, _countdown = null!, _stripText = null!;
    Image _icon = null!;
    Action? _onCountedDown, _onClosed;
    long _countdownEnds;
    int _shownSeconds;
    int _promo;

    /// <summary>A full-screen card is on screen.</summary>
    public bool isCardUp { get; private set; }

    /// <summary>The card's close button, for tests.</summary>
    internal Button closeButton { get; private set; } = null!;

    internal Text countdownText => _countdown;
    internal Text headlineText => _headline;
    internal GameObject strip => _strip;

    internal static SponsorLayer Build(SponsorBreakNetwork network)
    {
        var canvas = UiParts.Canvas("SponsorBreaks", CanvasOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var layer = new SponsorLayer { _network = network };
        // The strip first: a full-screen card covers it, as it covers everything.
        layer.BuildStrip(canvas.transform);
        layer.BuildCard(canvas.transform);
        canvas.gameObject.AddComponent(layer);
        return layer;
    }

    void BuildCard(Transform ui)
    {
        _card = UiParts.Backdrop("card", ui, UiParts.Ink.WithAlpha(0.94f));
        var t = _card.transform;
        var center = new Vector2(0.5f);
        UiParts.Picture("panel", t, Sprites.UiPanel, UiParts.Cream, center, Vector2.Zero, new Vector2(900f, 1300f));
        UiParts.Label("badge", t, "SPONSOR BREAK", 48f, UiParts.Ink.WithAlpha(0.6f), center, new Vector2(0f, 560f), new Vector2(800f, 70f));
        _headline = UiParts.Label("headline", t, "", 96f, UiParts.Ink, center, new Vector2(0f, 430f), new Vector2(860f, 130f));
        _icon = UiParts.Picture("icon", t, null, Color.white, center, new Vector2(0f, 90f), new Vector2(420f, 420f));
        _icon.preserveAspect = true;
        _tagline = UiParts.Label("tagline", t, "", 48f, UiParts.Ink, center, new Vector2(0f, -230f), new Vector2(860f, 140f));
        UiParts.Label("studio", t, "Only in ORBFALL", 44f, UiParts.Ink.WithAlpha(0.7f), center, new Vector2(0f, -330f), new Vector2(800f, 70f));
        _countdown = UiParts.Label("countdown", t, "", 72f, Color.FromHex(0xE8542F), center, new Vector2(0f, -470f), new Vector2(800f, 110f));
        closeButton = UiParts.Button("close", t, Sprites.UiButton, "X", new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(130f, 130f), CloseCard).WithShortcut(Key.Escape);
        UiParts.Unlocalised(UiParts.LabelOf(closeButton));
        _card.SetActive(false);
    }

    void BuildStrip(Transform ui)
    {
        // Across the whole width of the window, however wide.
        _strip = UiParts.Rect("banner", ui, new Vector2(0.5f, 0f), new Vector2(0f, 75f), new Vector2(0f, 150f));
        var rt = _strip.GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1f, 0f);
        // The strip only shows; the pointer passes through it, so a finger held low still moves and fires the cannon.
        _strip.AddComponent(new Image { sprite = Sprites.UiBarBack, color = UiParts.Ink, raycastTarget = false });
        _stripText = UiParts.Label("text", _strip.transform, "", 44f, UiParts.Gold, new Vector2(0.5f), Vector2.Zero, new Vector2(1040f, 130f));
        _strip.SetActive(false);
    }

    /// <summary>Opens the card; with a countdown, <paramref name="onCountedDown"/> runs once it has run out.</summary>
    public void OpenCard(float countdownSeconds, Action? onCountedDown, Action onClosed)
    {
        var (headline, tagline, sprite, tint) = NextPromo();
        _headline.text = InLanguage(headline);
        _tagline.text = InLanguage(tagline);
        for (var s = 0; s < _countdownTexts.Length; s++) _countdownTexts[s] = MutilLanguage.Instance.getStringWithKey("reward_in", "Reward in {0}", s);
        _icon.sprite = sprite;
        _icon.color = tint;
        _onCountedDown = onCountedDown;
        _onClosed = onClosed;
        _countdownEnds = Clock.UtcMilliseconds + (long)(countdownSeconds * 1000f);
        _shownSeconds = -1;
        _countdown.text = "";
        isCardUp = true;
        _card.SetActive(true);
        CountDown();
    }

    /// <summary>A promotion's English words in the language in force.</summary>
    static string InLanguage(string english) => MutilLanguage.Instance.getStringWithKey(MutilLanguage.KeyOf(english), english);

    (string headline, string tagline, string sprite, Color tint) NextPromo()
    {
        var promo = Promos[_promo];
        _promo = (_promo + 1) % Promos.Length;
        return promo;
    }

    void CloseCard()
    {
        _card.SetActive(false);
        isCardUp = false;
        var closed = _onClosed;
        _onClosed = null;
        _onCountedDown = null;
        closed?.Invoke();
    }

    protected override void Update()
    {
        var bannerUp = _network.isBannerUp;
        if (bannerUp != _strip.activeSelf)
        {
            if (bannerUp) _stripText.text = MutilLanguage.Instance.getStringWithKey("play_it_now", "ORBFALL  -  {0}  -  play it now!", InLanguage(NextPromo().headline));
            _strip.SetActive(bannerUp);
        }
        if (isCardUp) CountDown();
    }

    void CountDown()
    {
        if (_onCountedDown == null) return;
        var left = _countdownEnds - Clock.UtcMilliseconds;
        if (left > 0)
        {
            // Perf: the text changes once a second, from a table.
            var seconds = (int)Math.Min(_countdownTexts.Length - 1, (left + 999) / 1000);
            if (seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            _countdown.text = _countdownTexts[seconds];
            return;
        }
        _countdown.text = MutilLanguage.Instance.getStringWithKey("reward_earned", "Reward earned!");
        var countedDown = _onCountedDown;
        _onCountedDown = null;
        countedDown();
    }
}
