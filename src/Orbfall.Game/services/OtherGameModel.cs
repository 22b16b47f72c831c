using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Another game for cross-promotion: its name, its picture's address and its store link.</summary>
public sealed class OtherGameModel
{
    /// <summary>The longest list the configuration may give; a longer one is refused whole.</summary>
    public const int MaxEntries = 50;

    public string name = "";
    public string avatar = "";
    public string link = "";
    public int value;

    /// <summary>The entry of the list in the scene.</summary>
    public GameObject? uiItem;

    /// <summary>
    /// Reads the list's text form: entries separated by ";", each the name, the link and the avatar
    /// joined by commas; empty entries are dropped and an entry of any other shape is skipped.
    /// </summary>
    public static List<OtherGameModel> ParseList(string text)
    {
        var list = new List<OtherGameModel>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var pieces = entry.Split(',');
            if (pieces.Length != 3) continue;
            list.Add(new OtherGameModel { name = pieces[0], link = pieces[1], avatar = pieces[2] });
        }
        return list;
    }

    /// <summary>The list in the text form <see cref="ParseList"/> reads.</summary>
    public static string ListText(IEnumerable<OtherGameModel> list) =>
        string.Join(";", list.Select(g => g.name + "," + g.link + "," + g.avatar));
}
