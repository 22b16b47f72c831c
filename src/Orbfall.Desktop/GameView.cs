namespace Orbfall.Desktop;

/// <summary>
/// Where the game is drawn in the window: the largest 9:16 rectangle, centred, in pixels from the
/// window's top-left. The arena is laid out for that shape, so a window of another shape (resized,
/// full screen on a wide monitor) shows the same arena with dark borders instead of more or less of it.
/// </summary>
internal readonly record struct GameView(int X, int Y, int Width, int Height)
{
    const int ShapeWidth = 9, ShapeHeight = 16;

    public static GameView Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if ((long)windowWidth * ShapeHeight > (long)windowHeight * ShapeWidth)
        {
            var width = Math.Clamp((int)Math.Round(windowHeight * (double)ShapeWidth / ShapeHeight), 1, windowWidth);
            return new GameView((windowWidth - width) / 2, 0, width, windowHeight);
        }
        var height = Math.Clamp((int)Math.Round(windowWidth * (double)ShapeHeight / ShapeWidth), 1, windowHeight);
        return new GameView(0, (windowHeight - height) / 2, windowWidth, height);
    }

    /// <summary>A window point as the game's screen point (pixels from the view's bottom-left).</summary>
    public System.Numerics.Vector2 ToGame(System.Numerics.Vector2 window) => new(window.X - X, Height - (window.Y - Y));
}
