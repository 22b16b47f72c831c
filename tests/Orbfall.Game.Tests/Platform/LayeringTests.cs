/*
 * Searches the source text of the platform folder line by line for the game's namespaces. Because
 * it matches text and not references, a mention in a comment counts too.
 */
using System.Text.RegularExpressions;

namespace Orbfall.Tests.Platform;

/// <summary>The engine layer stays the game's foundation: nothing under platform/ reaches into the game's own folders.</summary>
public sealed partial class LayeringTests
{
    [GeneratedRegex(@"\bOrbfall\.(Arena|Content|Waves|Progression|Screens|Versus|Services)\b")]
    private static partial Regex GameNamespace();

    [Fact]
    public void No_file_of_the_engine_layer_names_a_namespace_of_the_game()
    {
        // Climbs from the test's output folder to the one holding the solution file; root ends as
        // null if none does.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Orbfall.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var platform = Path.Combine(root.FullName, "src", "Orbfall.Game", "platform");
        var files = Directory.GetFiles(platform, "*.cs", SearchOption.AllDirectories);
        // An empty file list would let the check below pass without reading anything.
        Assert.NotEmpty(files);
        var found = files
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, line, i)))
            .Where(x => GameNamespace().IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(platform, x.f)}:{x.i + 1}: {x.line.Trim()}");
        Assert.Empty(found);
    }
}
