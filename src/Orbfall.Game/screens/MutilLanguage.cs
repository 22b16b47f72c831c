using Orbfall.Platform;

namespace Orbfall.Screens;

/// <summary>The texts of one key, by language code.</summary>
public sealed class ItemString
{
    public Dictionary<string, string> listValue = new();
}

/// <summary>
/// The game's texts by key in the language in force. A key without a text (or before any table was
/// read) gives the caller's default text, so every screen shows its own words until tables exist.
/// </summary>
public sealed class MutilLanguage
{
    /// <summary>Passed as the default text when a text on screen must stay as it is without a table entry.</summary>
    public const string KeepText = "0d0o";

    public const string DefaultLanguage = "default";

    static MutilLanguage? _instance;

    public Dictionary<string, ItemString> listString = new();

    /// <summary>The country code that picks the language when the player chose none.</summary>
    public string counttryid4mutil = DefaultLanguage;

    /// <summary>The chosen language's index in <see cref="listLang"/>, or -1 when none was chosen.</summary>
    public int idxLang = -1;

    public List<string> listLang = new();

    /// <summary>Made on first use.</summary>
    public static MutilLanguage Instance => _instance ??= new MutilLanguage();

    internal static void ResetClassState() => _instance = null;

    /// <summary>The language in force: the chosen one, else the country's.</summary>
    public string languageInForce => idxLang >= 0 && idxLang < listLang.Count ? listLang[idxLang] : counttryid4mutil;

    /// <summary>The key's text in the language in force, else its default-language text, else <paramref name="defaulttxt"/>.</summary>
    public string getStringWithKey(string key, string defaulttxt)
    {
        if (!listString.TryGetValue(key, out var item)) return defaulttxt;
        if (item.listValue.TryGetValue(languageInForce, out var text)) return text;
        return item.listValue.TryGetValue(DefaultLanguage, out var fallback) ? fallback : defaulttxt;
    }

    /// <summary>Shows the key's text on <paramref name="textui"/>; with <see cref="KeepText"/> as the default, a key without a text leaves it as it is.</summary>
    public void setTextWithKey(Text? textui, string key, string defaulttxt)
    {
        if (textui == null) return;
        var text = getStringWithKey(key, KeepText);
        if (text != KeepText) textui.text = text;
        else if (defaulttxt != KeepText) textui.text = defaulttxt;
    }
}
