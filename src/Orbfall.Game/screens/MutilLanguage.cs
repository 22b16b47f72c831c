using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Screens;

/// <summary>The texts of one key, by language code.</summary>
public sealed class ItemString
{
    public Dictionary<string, string> listValue = new();
}

/// <summary>A language table as shipped: a list of key and text.</summary>
public sealed class ListStringCountry
{
    public List<ItemStringCountry>? list;
}

public sealed class ItemStringCountry
{
    public string? key;
    public string? value;
}

/// <summary>
/// The game's texts by key in the language in force: the player's choice, else the country's. A key
/// without a text in that language shows its English ("default") text, and one without any text the
/// caller's own words, so every screen reads well even with a table missing. A text the window's
/// fonts cannot draw (no font for its script) shows in English too, logged once per language.
/// </summary>
public sealed class MutilLanguage
{
    /// <summary>Passed as the default text when a text on screen must stay as it is without a table entry.</summary>
    public const string KeepText = "0d0o";

    public const string DefaultLanguage = "default";
    public const string ResourceFolder = "MultiLanguage/";

    /// <summary>The languages in the order of the settings' flags.</summary>
    public static readonly IReadOnlyList<string> Languages = ["default", "fr", "jp", "de", "es", "kr", "pt"];

    /// <summary>Each language's name in its own words, for the settings' flags.</summary>
    public static readonly IReadOnlyList<string> NativeNames = ["English", "Français", "日本語", "Deutsch", "Español", "한국어", "Português"];

    static MutilLanguage? _instance;

    public Dictionary<string, ItemString> listString = new();

    /// <summary>The country code that picks the language when the player chose none.</summary>
    public string counttryid4mutil = DefaultLanguage;

    /// <summary>The chosen language's index in <see cref="listLang"/>, or -1 when none was chosen.</summary>
    public int idxLang = -1;

    /// <summary>The index of the language the country gives; 0 when none.</summary>
    public int idxLangAuto;

    public List<TextMutil> listTxt = new();
    public List<string> listLang = new();

    readonly HashSet<string> _undrawable = new();

    /// <summary>Made on first use.</summary>
    public static MutilLanguage Instance => _instance ??= new MutilLanguage();

    internal static void ResetClassState() => _instance = null;

    /// <summary>
    /// The key of an English text in the language tables: its words in lower case joined by
    /// underscores ("TAP TO PLAY" is "tap_to_play"); empty for a text without letters.
    /// </summary>
    public static string KeyOf(string english)
    {
        var key = new System.Text.StringBuilder(english.Length);
        foreach (var ch in english.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch)) key.Append(ch);
            else if (key.Length > 0 && key[^1] != '_') key.Append('_');
        }
        var trimmed = key.ToString().Trim('_');
        return trimmed.Any(char.IsAsciiLetter) ? trimmed : "";
    }

    /// <summary>Reads every language table; called once at start-up by the remote-configuration component.</summary>
    public void initRes()
    {
        Log.Info("mysdk: fir initRes 0");
        idxLang = StoreKeys.SetLang.Get();
        var country = StoreKeys.CountryId.Get();
        counttryid4mutil = country.Length > 0 ? country : DefaultLanguage;
        listString.Clear();
        listLang.Clear();
        foreach (var code in Languages)
        {
            listLang.Add(code);
            foreach (var (key, value) in ReadTable(code))
            {
                if (!listString.TryGetValue(key, out var item)) listString[key] = item = new ItemString();
                item.listValue[code] = value;
                // A text that only another language has is the best English there is.
                if (code != DefaultLanguage) item.listValue.TryAdd(DefaultLanguage, value);
            }
        }
        // Once the list is known: made before it, the country's language would always be the first.
        findLangAuto();
        Log.Info("mysdk: fir initRes 1");
    }

    /// <summary>The entries of one table; a table that is missing or not a table gives none, logged.</summary>
    static IEnumerable<(string key, string value)> ReadTable(string code)
    {
        var name = ResourceFolder + code;
        var text = Ports.Resources.LoadText(name);
        if (text == null)
        {
            Log.Warning($"language: no table {name}; its texts show in English");
            yield break;
        }
        var table = JsonRecords.FromJson<ListStringCountry>(text);
        if (table?.list == null)
        {
            Log.Warning($"language: {name} is not a language table; its texts show in English");
            yield break;
        }
        foreach (var entry in table.list)
            if (entry is { key: { Length: > 0 } key, value: { } value }) yield return (key, value);
    }

    /// <summary>The index of the language whose code is the country code exactly; 0 when none is.</summary>
    public void findLangAuto()
    {
        var index = listLang.IndexOf(counttryid4mutil);
        idxLangAuto = index >= 0 ? index : 0;
    }

    /// <summary>The language in force: the chosen one, else the country's; a stored choice that names no language reads as English.</summary>
    public string languageInForce => idxLang < 0 ? counttryid4mutil : idxLang < listLang.Count ? listLang[idxLang] : DefaultLanguage;

    /// <summary>The index of the language marked as chosen in the settings.</summary>
    public int shownLanguage => idxLang >= 0 ? (idxLang < listLang.Count ? idxLang : 0) : idxLangAuto;

    /// <summary>The key's text in the language in force, else its default-language text, else <paramref name="defaulttxt"/>.</summary>
    public string getStringWithKey(string key, string defaulttxt) => TryGetText(key, out var text) ? text : defaulttxt;

    internal bool TryGetText(string key, out string text)
    {
        text = "";
        if (!listString.TryGetValue(key, out var item)) return false;
        var language = languageInForce;
        if (item.listValue.TryGetValue(language, out var own) && Drawable(language, own))
        {
            text = own;
            return true;
        }
        if (!item.listValue.TryGetValue(DefaultLanguage, out var english)) return false;
        text = english;
        return true;
    }

    bool Drawable(string language, string text)
    {
        if (Ports.Glyphs.CanDraw(text)) return true;
        if (_undrawable.Add(language)) Log.Warning($"language: no font can draw the '{language}' texts; they show in English");
        return false;
    }

    /// <summary>Shows the key's text on <paramref name="textui"/>; with <see cref="KeepText"/> as the default, a key without a text leaves it as it is.</summary>
    public void setTextWithKey(Text? textui, string key, string defaulttxt)
    {
        if (textui == null) return;
        if (textui.GetComponent<TextMutil>() is { } mutil && mutil.setText(key)) return;
        if (TryGetText(key, out var text)) textui.text = text;
        else if (defaulttxt != KeepText) textui.text = defaulttxt;
    }

    /// <summary>The text with <paramref name="args"/> in its places; a text whose places do not fit is shown as it is, logged.</summary>
    public static string Format(string key, string text, params object[] args)
    {
        if (args.Length == 0) return text;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"language: the text of '{key}' does not take {args.Length} values: {text}");
            return text;
        }
    }

    /// <summary>The key's text in force with <paramref name="args"/> in its places, else <paramref name="defaulttxt"/> with them.</summary>
    public string getStringWithKey(string key, string defaulttxt, params object[] args) => Format(key, getStringWithKey(key, defaulttxt), args);

    /// <summary>The player chose language <paramref name="lang"/>: kept for later starts, and every live text shows it at once.</summary>
    public void setLang(int lang)
    {
        idxLang = lang;
        StoreKeys.SetLang.Set(lang);
        foreach (var text in listTxt.ToArray()) text.setText();
    }
}

/// <summary>A text on screen that shows the text of its key in the language in force, and follows a change of language.</summary>
public sealed class TextMutil : Behaviour
{
    public string key = "";
    public bool isView;

    /// <summary>Values written into the text's {0}, {1} ... places.</summary>
    public object[] args = [];

    protected internal override void Start()
    {
        setText();
        var texts = MutilLanguage.Instance.listTxt;
        if (!texts.Contains(this)) texts.Add(this);
    }

    protected internal override void OnEnable() => isView = true;

    protected internal override void OnDisable() => isView = false;

    protected internal override void OnDestroy() => MutilLanguage.Instance.listTxt.Remove(this);

    /// <summary>Shows the key's text; false (and the text as it was) when the key has none.</summary>
    public bool setText()
    {
        if (key.Length == 0 || !MutilLanguage.Instance.TryGetText(key, out var text)) return false;
        if (GetComponent<Text>() is { } label) label.text = MutilLanguage.Format(key, text, args);
        return true;
    }

    public bool setText(string key)
    {
        this.key = key;
        return setText();
    }
}
