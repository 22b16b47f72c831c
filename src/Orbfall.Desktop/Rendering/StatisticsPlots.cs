using Orbfall.Progression;
using Orbfall.Screens;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The statistics screen's two plots, drawn by ScottPlot as PNG pictures and kept as textures until the
/// recorded games change: score over games, and gold earned per day.
/// </summary>
internal sealed class StatisticsPlots : IDisposable
{
    const int Width = 900, Height = 520;

    readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// The stored value both cached plots were made from; one field serves the two, so a change
    /// drops both.
    /// </summary>
    string? _drawnFrom;

    public static bool IsPlot(string sprite) => sprite is StatisticsUI.ScorePlot or StatisticsUI.GoldPlot;

    public Texture2D Get(string sprite)
    {
        // Drawn again when the recorded games or the language change.
        var games = StoreKeys.FinishedGames.Get() + "|" + MutilLanguage.Instance.languageInForce;
        if (games != _drawnFrom)
        {
            Clear();
            _drawnFrom = games;
        }
        if (!_textures.TryGetValue(sprite, out var texture))
            _textures[sprite] = texture = Upload(sprite == StatisticsUI.ScorePlot ? ScoreOverGames() : GoldOverDays());
        return texture;
    }

    byte[] ScoreOverGames()
    {
        var games = GameStats.All();
        var title = InLanguage("score_over_games", "Score over games");
        using var plot = Styled(title);
        var xs = Enumerable.Range(1, games.Count).Select(i => (double)i).ToArray();
        var scatter = plot.Add.Scatter(xs, games.Select(g => (double)g.score).ToArray());
        scatter.Color = ScottPlot.Color.FromHex("#FFD23F");
        scatter.LineWidth = 3;
        scatter.MarkerSize = 8;
        // Games and scores are whole numbers: no tick between two of them.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        var axis = InLanguage("plot_game", "game");
        plot.XLabel(axis, size: 26);
        return Picture(plot, title + axis);
    }

    byte[] GoldOverDays()
    {
        var days = GameStats.GoldByDay();
        var title = InLanguage("gold_earned_per_day", "Gold earned per day");
        using var plot = Styled(title);
        var bars = plot.Add.Bars(days.Select(d => (double)d.gold).ToArray());
        bars.Color = ScottPlot.Color.FromHex("#2FC46A");
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, days.Count).Select(i => (double)i).ToArray(), days.Select(d => d.day.ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Margins(bottom: 0);
        // Room for a week at least, so the first days' bars stand as bars instead of filling the plot.
        plot.Axes.SetLimitsX(-0.6, Math.Max(days.Count, WeekOfBars) - 0.4);
        return Picture(plot, title);
    }

    const int WeekOfBars = 7;

    static string InLanguage(string key, string english) => MutilLanguage.Instance.getStringWithKey(key, english);

    /// <summary>The plot as a PNG; words beyond the Latin letters of the game's face (Japanese, Korean) take the face the game draws them with.</summary>
    byte[] Picture(ScottPlot.Plot plot, string words)
    {
        if (_otherScriptFile(words) is { } file)
        {
            plot.Font.Set(Registered(file));
            // These faces draw higher above the line than ScottPlot measures: room above the title keeps it whole.
            plot.Axes.Title.VerticalPadding += 14;
        }
        return plot.GetImageBytes(Width, Height, ScottPlot.ImageFormat.Png);
    }

    /// <summary>ScottPlot's name for a font file, registered with it on first use.</summary>
    string Registered(string file)
    {
        if (!_fontNames.TryGetValue(file, out var name))
        {
            _fontNames[file] = name = "Orbfall " + Path.GetFileNameWithoutExtension(file);
            ScottPlot.Fonts.AddFontFile(name, file);
        }
        return name;
    }

    readonly Dictionary<string, string> _fontNames = new(StringComparer.Ordinal);

    /// <summary>A plot in the game's night colours (dark card, light ink) and in the game's own face, its labels large enough to read on the card.</summary>
    ScottPlot.Plot Styled(string title)
    {
        var plot = new ScottPlot.Plot();
        if (_fontFile != null) plot.Font.Set(Registered(_fontFile));
        plot.FigureBackground.Color = ScottPlot.Color.FromHex("#2B2B44");
        plot.DataBackground.Color = ScottPlot.Color.FromHex("#1E1E33");
        plot.Axes.Color(ScottPlot.Color.FromHex("#FFF8E7"));
        plot.Grid.MajorLineColor = ScottPlot.Color.FromHex("#FFF8E7").WithOpacity(0.15);
        plot.Axes.Bottom.TickLabelStyle.FontSize = 26;
        plot.Axes.Left.TickLabelStyle.FontSize = 26;
        plot.Title(title, size: 34);
        return plot;
    }

    /// <summary>The game's font file; null (ScottPlot's default face) when the game draws with the built-in font.</summary>
    readonly string? _fontFile;
    readonly Func<string, string?> _otherScriptFile;

    /// <summary>Plots in the face of <paramref name="fontFile"/>; <paramref name="otherScriptFile"/> names the face for words it lacks.</summary>
    public StatisticsPlots(string? fontFile, Func<string, string?> otherScriptFile)
    {
        _fontFile = fontFile;
        _otherScriptFile = otherScriptFile;
    }

    static Texture2D Upload(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        var texture = Raylib.LoadTextureFromImage(image);
        // The texture holds its own copy on the GPU, so the decoded pixels can go at once.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    void Clear()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        // Forgetting the unloaded handles makes Get draw anew and keeps a later Clear from
        // unloading them twice.
        _textures.Clear();
    }

    public void Dispose() => Clear();
}
