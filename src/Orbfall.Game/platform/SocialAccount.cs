using System.Text.RegularExpressions;

namespace Orbfall.Platform;

/// <summary>
/// The social account: the game's id in the store and its two store links, the web page a link is
/// shared through, and the leaderboards' ids. The scene copies them into the services; nothing else
/// spells them. In a link "{0}" is the game's id; in the share page, the shared link (escaped).
/// </summary>
public sealed partial class SocialAccount
{
    public string appId = "com.orbfall.arcade";

    /// <summary>The game's page in the store application; a device that opens only web links is sent to <see cref="storeWebLink"/>.</summary>
    public string storeAppLink = "market://details?id={0}";

    public string storeWebLink = "https://play.google.com/store/apps/details?id={0}";
    public string shareAddress = "https://www.facebook.com/sharer/sharer.php?u={0}";

    public string endlessBoard = "endless";
    public string levelBoard = "level";
    public string trophyBoard = DefaultTrophyBoard;

    /// <summary>The trophies without the wins over bots, which the game service keeps beside the trophy board.</summary>
    public string trophyBoardWithoutBots = DefaultTrophyBoardWithoutBots;

    /// <summary>The trophy boards a backend keeps unless its operator names others: the game posts to them.</summary>
    public const string DefaultTrophyBoard = "trophies", DefaultTrophyBoardWithoutBots = "trophies_no_bots";

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_.]{0,149}$")]
    private static partial Regex AppId();

    [GeneratedRegex("^[a-z0-9_]{1,32}$")]
    private static partial Regex BoardId();

    /// <summary>
    /// Puts every value that cannot be used back to its default and names it with what it must be: a
    /// link holds "{0}" and no other braces (so filling it in cannot fail), the web ones are http(s).
    /// </summary>
    public List<string> KeepUsable()
    {
        var defaults = new SocialAccount();
        var refused = new List<string>();
        string Check(string? value, string fallback, string name, Func<string, bool> usable, string rule)
        {
            if (value != null && usable(value)) return value;
            refused.Add($"{name} ({rule})");
            return fallback;
        }
        appId = Check(appId, defaults.appId, nameof(appId), v => AppId().IsMatch(v), "letters, digits, '.' and '_'");
        storeAppLink = Check(storeAppLink, defaults.storeAppLink, nameof(storeAppLink), v => IsLink(v, webOnly: false), "an address with {0}");
        storeWebLink = Check(storeWebLink, defaults.storeWebLink, nameof(storeWebLink), v => IsLink(v, webOnly: true), "an http(s) address with {0}");
        shareAddress = Check(shareAddress, defaults.shareAddress, nameof(shareAddress), v => IsLink(v, webOnly: true), "an http(s) address with {0}");
        const string board = "1 to 32 of a-z, 0-9 and _";
        endlessBoard = Check(endlessBoard, defaults.endlessBoard, nameof(endlessBoard), BoardId().IsMatch, board);
        levelBoard = Check(levelBoard, defaults.levelBoard, nameof(levelBoard), BoardId().IsMatch, board);
        trophyBoard = Check(trophyBoard, defaults.trophyBoard, nameof(trophyBoard), BoardId().IsMatch, board);
        trophyBoardWithoutBots = Check(trophyBoardWithoutBots, defaults.trophyBoardWithoutBots, nameof(trophyBoardWithoutBots), BoardId().IsMatch, board);
        return refused;
    }

    static bool IsLink(string value, bool webOnly)
    {
        if (!value.Contains("{0}") || value.Replace("{0}", "").IndexOfAny(['{', '}']) >= 0) return false;
        var filled = value.Replace("{0}", "x");
        return webOnly ? Links.IsWebLink(filled) : Uri.TryCreate(filled, UriKind.Absolute, out _);
    }
}
