using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Arena;

/// <summary>One background of the arena with the bullet look and the explosion set that go with it.</summary>
public sealed class BackGroundPlay
{
    public string? sp;

    /// <summary>Index of the bullet look.</summary>
    public int idxBullet;

    /// <summary>1: day explosions, 2: night explosions, other: none.</summary>
    public int idxExplossion;
}

/// <summary>
/// The arena's background: a random one of the normal set, of the seasonal set, or of both, each with
/// its decoration. Child 0 of the background object is <see cref="HalloweenTf"/>, the parent of the
/// seasonal decorations (its child i belongs to seasonal background i); child i + 1 is the decoration
/// of normal background i.
/// </summary>
public sealed class Background : Behaviour
{
    /// <summary>Seasonal modes from here on draw from both sets.</summary>
    const int MixedModes = 10;

    static readonly Color DarkText = Color.black;
    static readonly Color LightText = new(0.95f, 0.95f, 0.95f);

    public static Background? instance;

    public BackGroundPlay[] bg4Play = [];
    public BackGroundPlay[] bgHalloween = [];
    public Transform? HalloweenTf;
    public int idxbg, idxbgSpecial;
    public SpriteRenderer? sr;

    /// <summary>The title screen's invitation to swipe, coloured to read on the background.</summary>
    public Text? swiptoplay;

    /// <summary>-1: normal backgrounds only; 0 to 9: seasonal only; 10 or more: both sets mixed.</summary>
    public int statusSpacial { get; private set; } = -1;

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this)) return;
        statusSpacial = StoreKeys.SpecialBg.Get();
    }

    protected internal override void Start() => SetBackground();

    /// <summary>Draws a new random background of the current mode and shows its decoration.</summary>
    public void SetBackground()
    {
        if (statusSpacial == -1) DrawNormal();
        else if (statusSpacial < MixedModes) DrawSeasonal();
        else DrawMixed();
        if (swiptoplay != null) swiptoplay.color = getTypeBullet() == 1 ? DarkText : LightText;
    }

    void DrawNormal()
    {
        if (bg4Play.Length == 0) return;
        var previous = idxbg;
        idxbg = Rng.Range(0, bg4Play.Length);
        ShowNormal(previous);
    }

    void DrawSeasonal()
    {
        if (bgHalloween.Length == 0) return;
        var previous = idxbgSpecial;
        idxbgSpecial = Rng.Range(0, bgHalloween.Length);
        ShowSeasonal(previous);
    }

    void DrawMixed()
    {
        var total = bg4Play.Length + bgHalloween.Length;
        if (total == 0) return;
        var previous = idxbg;
        idxbg = Rng.Range(0, total);
        if (previous >= 0) DecorationOf(previous)?.SetActive(false);
        if (idxbg < bg4Play.Length)
        {
            ShowNormal(-1);
            return;
        }
        var previousSpecial = idxbgSpecial;
        idxbgSpecial = idxbg - bg4Play.Length;
        ShowSeasonal(previousSpecial);
    }

    void ShowNormal(int previous)
    {
        SetSeasonalDecorations(false);
        if (sr != null) sr.sprite = bg4Play[idxbg].sp;
        if (previous >= 0) NormalDecoration(previous)?.SetActive(false);
        NormalDecoration(idxbg)?.SetActive(true);
    }

    void ShowSeasonal(int previous)
    {
        SetNormalDecorations(false);
        if (sr != null) sr.sprite = bgHalloween[idxbgSpecial].sp;
        if (previous >= 0) SeasonalDecoration(previous)?.SetActive(false);
        SeasonalDecoration(idxbgSpecial)?.SetActive(true);
    }

    /// <summary>The decoration of an index counted over both sets, normal ones first.</summary>
    GameObject? DecorationOf(int index) =>
        index < bg4Play.Length ? NormalDecoration(index) : SeasonalDecoration(index - bg4Play.Length);

    GameObject? NormalDecoration(int i) =>
        i >= 0 && i < bg4Play.Length && i + 1 < transform.childCount ? transform.GetChild(i + 1).gameObject : null;

    GameObject? SeasonalDecoration(int i) =>
        HalloweenTf != null && i >= 0 && i < HalloweenTf.childCount ? HalloweenTf.GetChild(i).gameObject : null;

    void SetNormalDecorations(bool shown)
    {
        for (var i = 0; i < bg4Play.Length; i++) NormalDecoration(i)?.SetActive(shown);
    }

    void SetSeasonalDecorations(bool shown)
    {
        if (HalloweenTf == null) return;
        for (var i = 0; i < HalloweenTf.childCount; i++) HalloweenTf.GetChild(i).gameObject.SetActive(shown);
    }

    /// <summary>Changes the seasonal mode; outside a game the background is redrawn at once, during one at the next redraw.</summary>
    public void setSpecial(int value)
    {
        if (value == statusSpacial) return;
        statusSpacial = value;
        StoreKeys.SpecialBg.Set(value);
        if (!Game_Controller.isRealEnd) return;
        SetNormalDecorations(false);
        SetSeasonalDecorations(false);
        SetBackground();
    }

    public int getTypeBullet() => CurrentRecord()?.idxBullet ?? 0;

    public int getTypeExplossion() => CurrentRecord()?.idxExplossion ?? 0;

    /// <summary>
    /// The record of the background the current mode points at. An index left beyond its set by a
    /// mode change during a game falls back to the first record of the set instead of failing.
    /// </summary>
    BackGroundPlay? CurrentRecord()
    {
        if (statusSpacial == -1) return Entry(bg4Play, ref idxbg);
        if (statusSpacial < MixedModes) return Entry(bgHalloween, ref idxbgSpecial);
        if (idxbg >= 0 && idxbg < bg4Play.Length) return bg4Play[idxbg];
        var seasonal = idxbg - bg4Play.Length;
        if (seasonal >= 0 && seasonal < bgHalloween.Length) return bgHalloween[seasonal];
        idxbg = 0;
        return bg4Play.Length > 0 ? bg4Play[0] : null;
    }

    static BackGroundPlay? Entry(BackGroundPlay[] set, ref int index)
    {
        if (set.Length == 0) return null;
        if (index < 0 || index >= set.Length) index = 0;
        return set[index];
    }
}

/// <summary>The background shown behind a boss.</summary>
public sealed class BGBoss : Behaviour
{
    public static BGBoss? instance;

    public SpriteRenderer? sr;
    public string[] bgSprite = [];

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this)) return;
        sr ??= GetComponent<SpriteRenderer>();
    }

    public void SetBackground(int index)
    {
        if (index < 0 || index >= bgSprite.Length)
        {
            Log.Warning($"BGBoss: no boss background {index}");
            return;
        }
        if (sr != null) sr.sprite = bgSprite[index];
    }
}
