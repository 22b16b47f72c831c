using System.Collections;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Arena;

/// <summary>
/// The hit-point label on a ball (the ball's child 0), with its shadow copy on the ball's child 2.
/// Large values use the short "K" / "M" form; the font size is chosen once when the ball is set up.
/// </summary>
public sealed class Number : Behaviour
{
    const int Thousand = 1000;
    const int Million = 1_000_000;

    /// <summary>Room for the longest short form ("-2147483648").</summary>
    public const int ShortFormLength = 11;

    static readonly WaitForSeconds FlashStep = new(0.15f);

    /// <summary>Show the shadow copy.</summary>
    public bool useShadow = true;

    /// <summary>Line height of one font point, in the ball's own units (the text scales with the ball).</summary>
    public float pointSize = 0.014f;

    /// <summary>The label's text, which is also its renderer.</summary>
    public WorldText tm = null!;

    /// <summary>The shadow copy: the text on the ball's child 2.</summary>
    public WorldText shadow = null!;

    /// <summary>Value shown last.</summary>
    public int hpNumber;

    /// <summary>Value shown when the ball was set up; decides the font size.</summary>
    public int currHp;

    /// <summary>The ball that carries the label.</summary>
    public GameObject ball = null!;

    bool _found;

    /// <summary>The ball shows a face; the label is then smaller.</summary>
    public bool useFace { get; set; }

    public int fontSize { get; private set; }

    protected internal override void Start() => startOb();

    /// <summary>Finds the label's texts the first time; shows the shadow only if wanted.</summary>
    public void initOb()
    {
        if (_found) return;
        _found = true;
        tm = GetComponent<WorldText>()!;
        shadow = transform.parent!.GetChild(2).gameObject.GetComponent<WorldText>()!;
        shadow.gameObject.SetActive(useShadow);
    }

    /// <summary>Sorting above the ball's body, the shadow between, and the font size.</summary>
    public void startOb()
    {
        ball = transform.parent!.gameObject;
        var order = ball.GetComponent<Ball>()?.sr.sortingOrder ?? 0;
        tm.sortingOrder = order + 2;
        shadow.sortingOrder = order + 1;
        SetTextSize();
    }

    public void SetHpText(int hp)
    {
        hpNumber = currHp = hp;
        ShowValue(hp);
        SetTextSize();
    }

    /// <summary>The value after a hit; the font size stays the one chosen at set-up.</summary>
    public void ChangeValue(int value)
    {
        // Perf: a short form only changes with its shown digit, so most hits on a big ball format nothing.
        var sameText = value >= Thousand && hpNumber >= Thousand && ShortFormStep(value) == ShortFormStep(hpNumber);
        hpNumber = value;
        if (!sameText) ShowValue(value);
    }

    public void SetSpecialText() => tm.text = shadow.text = "";

    public void SetTextSize()
    {
        fontSize = FontSizeFor(currHp, useFace);
        tm.characterSize = shadow.characterSize = fontSize * pointSize * Accessibility.NumberScale;
        tm.color = RestColour;
    }

    /// <summary>Font points for a value shown at set-up, smaller when the ball shows a face.</summary>
    public static int FontSizeFor(int hp, bool withFace) => hp switch
    {
        < 10 => withFace ? 52 : 64,
        < 100 => withFace ? 42 : 54,
        < Thousand => withFace ? 32 : 44,
        _ => withFace ? 22 : 34,
    };

    /// <summary>
    /// Plain digits below 1000; from there one truncated decimal and "K", from a million on "M":
    /// 1999 gives "1.9K", 12,345,678 gives "12.3M".
    /// </summary>
    public static string ConvertToK(int number)
    {
        Span<char> shown = stackalloc char[ShortFormLength];
        return new string(shown[..WriteShortForm(number, shown)]);
    }

    /// <summary>Writes the short form of <see cref="ConvertToK"/> into <paramref name="into"/> and gives its length.</summary>
    public static int WriteShortForm(int number, Span<char> into)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (number < Thousand)
        {
            number.TryFormat(into, out var plain, provider: invariant);
            return plain;
        }
        var (unit, suffix) = number < Million ? (Thousand, 'K') : (Million, 'M');
        (number / unit).TryFormat(into, out var whole, provider: invariant);
        into[whole] = '.';
        into[whole + 1] = (char)('0' + number % unit / (unit / 10));
        into[whole + 2] = suffix;
        return whole + 3;
    }

    /// <summary>Values of 1000 and more with the same step show the same short form.</summary>
    static int ShortFormStep(int number) => number < Million ? number / 100 : Million + number / 100_000;

    /// <summary>White on the game's own colours; dark ink on the light balls of the colour-blind palette.</summary>
    static Color RestColour => Accessibility.SafePalette ? Color.FromHex(0x2B2B44) : Color.white;

    /// <summary>The red flash when the ball touches the cannon; the shadow keeps its colour.</summary>
    public IEnumerator NumberAnimation()
    {
        for (var i = 0; i < 5; i++)
        {
            yield return FlashStep;
            tm.color = i % 2 == 0 ? RestColour : Color.red;
        }
    }

    // Perf: a label under fire writes its characters and makes no strings.
    void ShowValue(int value)
    {
        Span<char> shown = stackalloc char[ShortFormLength];
        shown = shown[..WriteShortForm(value, shown)];
        tm.SetChars(shown);
        shadow.SetChars(shown);
    }
}
