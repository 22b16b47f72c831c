/*
 * Follows one pickup number through its whole life on a headless host: shown, animated for 60
 * frames, hidden by its timer and shown again. The second Show must bring back the same object, so
 * the later checks go through the references taken from the first one. The order of steps matters,
 * because each check relies on the simulated time spent before it.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class CoinNumberTests
{
    [Fact]
    public void A_pickup_number_shows_the_gold_rises_wobbles_blinks_hides_itself_and_is_reused_afresh()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        var template = CoinContent.CoinNumberTemplate();
        host.Build("arena", () => CoinNumber.Show(template, new Vector3(0.5f, -1.5f, 0f), 4));
        var number = host.World.Roots.Single(g => g.activeSelf && g.GetComponent<CoinNumber>() != null);
        var coinNumber = number.GetComponent<CoinNumber>()!;
        var tm = number.GetComponent<WorldText>()!;
        var startColour = tm.color;
        Assert.Equal("4$", tm.text);
        Assert.Equal(CoinNumber.SortingOrder, tm.sortingOrder);

        var colours = new List<Color>();
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var lastY = number.transform.position.Y;
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            var p = number.transform.position;
            Assert.True(p.Y > lastY, "it rises every frame");
            lastY = p.Y;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            // Half way through each 0.2 s step.
            if (frame % 12 == 5) colours.Add(tm.color);
        }
        // Sixty frames make one second, so a climb of 1 unit takes Y from -1.5 to -0.5.
        Assert.Equal(-1.5f + 1f, lastY, 2);
        Assert.InRange(minX, 0.39f, 0.41f);
        Assert.InRange(maxX, 0.59f, 0.61f);
        var (one, two) = (coinNumber.textColor1, coinNumber.textColor2);
        // The samples come from frames 5, 17, 29, 41 and 53, one in each 12-frame step.
        Assert.Equal([startColour, one, two, one, two], colours);

        // One second of the lifetime is already used up by the loop.
        host.StepSeconds(CoinContent.CoinNumberSeconds - 1f + 0.05f);
        Assert.False(number.activeSelf, "its template's timer hides it");

        CoinNumber.Show(template, new Vector3(-1f, 0f, 0f), 12);
        Assert.True(number.activeSelf, "the next pickup reuses it");
        Assert.Equal(("12$", startColour, -1f), (tm.text, tm.color, number.transform.position.X));
        host.StepSeconds(0.1f);
        // X between -1 and -0.9 means the wobble starts over at the new position.
        Assert.InRange(number.transform.position.X, -1f, -0.9f);
    }
}
