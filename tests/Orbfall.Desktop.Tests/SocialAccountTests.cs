/*
 * Writes small account files to a temporary folder, loads them and compares the result with a
 * fresh SocialAccount, whose values are the expected defaults. Load does the writing and reading,
 * and All turns an account into a tuple so that two of them compare by value. The log is checked
 * as well, since a refused value has to be named there.
 */
using Orbfall.Platform;

namespace Orbfall.Desktop.Tests;

/// <summary>The social account file: store links, share page and leaderboard ids, each taken only when it can be used.</summary>
public sealed class SocialAccountTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-social-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLog _log = new();

    public SocialAccountTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Null writes nothing and so tests the missing file, which is not an error and logs nothing.
    /// </summary>
    SocialAccount Load(string? file)
    {
        if (file != null) File.WriteAllText(Path.Combine(_folder, SocialAccountFile.FileName), file);
        return SocialAccountFile.Load(_folder, _log);
    }

    /// <summary>
    /// A setting left out of this tuple is not compared by the tests, so a new one has to be added
    /// here too.
    /// </summary>
    static (string, string, string, string, string, string, string, string) All(SocialAccount a) =>
        (a.appId, a.storeAppLink, a.storeWebLink, a.shareAddress, a.endlessBoard, a.levelBoard, a.trophyBoard, a.trophyBoardWithoutBots);

    [Fact]
    public void The_file_sets_the_values_it_names_and_the_others_keep_theirs()
    {
        var a = Load("""{ "appId": "com.example.orbs", "shareAddress": "https://share.example.com/?u={0}", "levelBoard": "levels_2" }""");
        var d = new SocialAccount();
        Assert.Equal(("com.example.orbs", d.storeAppLink, d.storeWebLink, "https://share.example.com/?u={0}", d.endlessBoard, "levels_2", d.trophyBoard, d.trophyBoardWithoutBots), All(a));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The links need exactly the {0} placeholder: none at all is refused, and so is an extra {1}.
    /// Two bad values in one file share a single log line, which is why the appId row expects both
    /// names in one string.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{ not json", "could not be read")]
    [InlineData("""{ "shareAddress": "file:///tmp/x?{0}" }""", "shareAddress (an http(s) address with {0})")]
    [InlineData("""{ "shareAddress": "https://share.example.com/" }""", "shareAddress (an http(s) address with {0})")]
    [InlineData("""{ "storeWebLink": "https://store.example.com/{0}/{1}" }""", "storeWebLink (an http(s) address with {0})")]
    [InlineData("""{ "storeAppLink": "details {0}" }""", "storeAppLink (an address with {0})")]
    [InlineData("""{ "appId": "../etc", "trophyBoard": "Trophies!" }""", "appId (letters, digits, '.' and '_'), trophyBoard (1 to 32 of a-z, 0-9 and _)")]
    [InlineData("""{ "endlessBoard": null }""", "endlessBoard (1 to 32 of a-z, 0-9 and _)")]
    public void A_missing_unreadable_or_unusable_value_keeps_its_default_and_the_log_names_it(string? file, string? named)
    {
        Assert.Equal(All(new SocialAccount()), All(Load(file)));
        if (named == null) Assert.Empty(_log.Lines);
        else Assert.Contains(named, Assert.Single(_log.Lines));
    }
}
