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
    /// The bytes of one font: a plain font as it is, face <paramref name="index"/> of a collection
    /// as a font of its own (its tables copied out, the directory pointing at the copies); null
    /// for anything else.
    /// </summary>
    public static byte[]? SingleFont(byte[] data, int index)
    {
        if (data.Length < 12) return null;
        if (!data.AsSpan(0, 4).SequenceEqual("ttcf"u8)) return data;
        var faces = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= faces || 12 + 4 * (index + 1) > data.Length) return null;
        var at = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (at < 0 || at + 12 > data.Length) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 4));
        var directory = 12 + 16 * tables;
        if (at + directory > data.Length) return null;
        var size = (long)directory;
        for (var t = 0; t < tables; t++)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 12 + 16 * t + 12));
            size += (length + 3) & ~3u;
        }
        if (size > data.Length) return null;
        var font = new byte[size];
        data.AsSpan(at, directory).CopyTo(font);
        var next = directory;
        for (var t = 0; t < tables; t++)
        {
            var record = 12 + 16 * t;
            var from = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + record + 12));
            if (from + (long)length > data.Length) return null;
            data.AsSpan((int)from, length).CopyTo(font.AsSpan(next));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 8), (uint)next);
            next += (length + 3) & ~3;
        }
        return font;
    }
}
