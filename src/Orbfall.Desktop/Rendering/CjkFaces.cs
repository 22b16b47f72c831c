using System.Buffers.Binary;
using System.Diagnostics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Where the Japanese and Korean faces come from: the font fontconfig names for the language (only
/// one that says it covers it), and the characters of the shipped language tables that need it.
/// A font collection (.ttc, as the Noto CJK fonts come) is cut down to the one face fontconfig
/// named, since the font loader reads single fonts only.
/// </summary>
internal static class CjkFaces
{
    /// <summary>A script the Latin faces lack: the fontconfig language, the tables whose characters it draws, a name for the log.</summary>
    public sealed record Script(string fontconfigLang, string[] tables, string name);

    public static readonly Script[] Scripts =
    [
        new("ja", ["jp"], "Japanese"),
        new("ko", ["kr"], "Korean"),
    ];

    /// <summary>The characters of the script's tables and language names that are not Latin, in order.</summary>
    public static int[] CodepointsOf(Script script, IResources resources, ISet<int> latin)
    {
        var found = new SortedSet<int>();
        var texts = script.tables.Select(t => resources.LoadText(MutilLanguage.ResourceFolder + t) ?? "")
            .Concat(script.tables.Select(t => MutilLanguage.NativeNames[MutilLanguage.Languages.ToList().IndexOf(t)]));
        foreach (var text in texts)
            for (var i = 0; i < text.Length; i++)
            {
                var cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                if (cp > ' ' && !latin.Contains(cp)) found.Add(cp);
            }
        return found.ToArray();
    }

    /// <summary>The font file and face index fontconfig gives for the language, when that font covers it.</summary>
    public static (string file, int index)? Find(string lang)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--format=%{file}\n%{index}\n%{lang}");
            start.ArgumentList.Add(":lang=" + lang + ":weight=bold");
            using var p = Process.Start(start);
            if (p == null) return null;
            var lines = p.StandardOutput.ReadToEnd().Split('\n');
            if (!p.WaitForExit(5000) || p.ExitCode != 0 || lines.Length < 3) return null;
            // fontconfig answers with its best font even when none covers the language.
            if (!lines[2].Split('|').Contains(lang)) return null;
            return int.TryParse(lines[1], out var index) ? (lines[0], index) : (lines[0], 0);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Makes <paramref name="data"/> read as one font: a plain font stays as it is; for a collection, face
    /// <paramref name="index"/>'s table directory is written over the collection's header. Its tables stay where
    /// they are (their places count from the start of the file, as a font's do), so nothing is copied. False for
    /// anything else, or a collection whose tables start too early to make room.
    /// </summary>
    public static bool SingleFont(Span<byte> data, int index)
    {
        if (data.Length < 12) return false;
        if (!data[..4].SequenceEqual("ttcf"u8)) return true;
        var faces = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (index < 0 || index >= faces || 12 + 4 * (index + 1) > data.Length) return false;
        var at = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]);
        if (at < 0 || at + 12 > data.Length) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 4)..]);
        var directory = 12 + 16 * tables;
        if (at + directory > data.Length) return false;
        for (var t = 0; t < tables; t++)
        {
            var record = data[(at + 12 + 16 * t)..];
            var from = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (from < directory || from + (long)length > data.Length) return false;
        }
        data.Slice(at, directory).CopyTo(data);
        return true;
    }
}
