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
    string? _drawnFrom;

    public static bool IsPlot(string sprite) => sprite is StatisticsUI.ScorePlot or StatisticsUI.GoldPlot;

    public Texture2D Get(string sprite)
    {
        var games = StoreKeys.FinishedGames.Get();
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
        using var plot = Styled("Score over games");
        var xs = Enumerable.Range(1, games.Count).Select(i => (double)i).ToArray();
        var scatter = plot.Add.Scatter(xs, games.Select(g => (double)g.score).ToArray());
        scatter.Color = ScottPlot.Color.FromHex("#FFD23F");
        scatter.LineWidth = 3;
        scatter.MarkerSize = 8;
        // Games and scores are whole numbers: no tick between two of them.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.XLabel("game", size: 26);
        return plot.GetImageBytes(Width, Height, ScottPlot.ImageFormat.Png);
    }

    byte[] GoldOverDays()
    {
        var days = GameStats.GoldByDay();
        using var plot = Styled("Gold earned per day");
        var bars = plot.Add.Bars(days.Select(d => (double)d.gold).ToArray());
        bars.Color = ScottPlot.Color.FromHex("#2FC46A");
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, days.Count).Select(i => (double)i).ToArray(), days.Select(d => d.day.ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Margins(bottom: 0);
        return plot.GetImageBytes(Width, Height, ScottPlot.ImageFormat.Png);
    }

    /// <summary>A plot in the game's night colours (dark card, light ink) and in the game's own face, its labels large enough to read on the card.</summary>
    ScottPlot.Plot Styled(string title)
    {
        var plot = new ScottPlot.Plot();
        if (_fontName != null) plot.Font.Set(_fontName);
        plot.FigureBackground.Color = ScottPlot.Color.FromHex("#2B2B44");
        plot.DataBackground.Color = ScottPlot.Color.FromHex("#1E1E33");
        plot.Axes.Color(ScottPlot.Color.FromHex("#FFF8E7"));
        plot.Grid.MajorLineColor = ScottPlot.Color.FromHex("#FFF8E7").WithOpacity(0.15);
        plot.Axes.Bottom.TickLabelStyle.FontSize = 26;
        plot.Axes.Left.TickLabelStyle.FontSize = 26;
        plot.Title(title, size: 34);
        return plot;
    }

    /// <summary>The name ScottPlot knows the game's font file by; null (its default face) when the game draws with the built-in font.</summary>
    readonly string? _fontName;

    public StatisticsPlots(string? fontFile)
    {
        if (fontFile == null) return;
        _fontName = "Orbfall " + Path.GetFileNameWithoutExtension(fontFile);
        ScottPlot.Fonts.AddFontFile(_fontName, fontFile);
    }

    static Texture2D Upload(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    void Clear()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }

    public void Dispose() => Clear();
}
