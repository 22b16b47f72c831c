namespace Orbfall.Platform;

/// <summary>Which texts the window's fonts can draw, so a text it cannot is never shown as empty boxes.</summary>
public interface IGlyphs
{
    bool CanDraw(string text);
}

/// <summary>Where every text can be drawn (tests, a headless run).</summary>
public sealed class AllGlyphs : IGlyphs
{
    public static readonly AllGlyphs Instance = new();

    public bool CanDraw(string text) => true;
}
