/*
 * Checks how a 9 by 16 view is fitted into a window and how window points map into it.
 */
using System.Numerics;

namespace Orbfall.Desktop.Tests;

public sealed class GameViewTests
{
    /// <summary>
    /// At 1920 x 1080 the width is 1080 * 9 / 16 = 607.5, rounded to 608, leaving (1920 - 608) / 2
    /// = 656 at the left. An empty window still gives 1 x 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(960, 960, 210, 0, 540, 960)]
    [InlineData(360, 960, 0, 160, 360, 640)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(541, 960, 0, 0, 540, 960)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_view_is_the_largest_centred_portrait_rectangle_of_the_window(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new GameView(x, y, width, height), GameView.Fit(windowWidth, windowHeight));
    }

    [Fact]
    public void Window_points_become_points_from_the_views_bottom_left()
    {
        // The view starts at x = 210, and y is turned to count upwards. Points outside are not
        // clamped: x = 200 gives -10.
        var view = GameView.Fit(960, 960);
        Assert.Equal(new Vector2(0f, 0f), view.ToGame(new Vector2(210f, 960f)));
        Assert.Equal(new Vector2(270f, 480f), view.ToGame(new Vector2(480f, 480f)));
        Assert.Equal(new Vector2(-10f, 960f), view.ToGame(new Vector2(200f, 0f)));
    }
}
