using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class CoinNumberTests
{
    [Fact]
    public void A_pickup_number_shows_the_gold_rises_wobbles_blinks_and_removes_itself()
    {
        using var host = new HeadlessHost();
        GameObject number = null!;
        host.Build("arena", () =>
        {
            number = GameObject.Instantiate(CoinContent.CoinNumberTemplate(), new Vector3(0.5f, -1.5f, 0f), 0f);
            number.GetComponent<CoinNumber>()!.setCoinadd(4);
        });
        var coinNumber = number.GetComponent<CoinNumber>()!;
        var tm = number.GetComponent<WorldText>()!;
        Assert.Equal("4$", tm.text);
        host.Step();
        Assert.Equal(CoinNumber.SortingOrder, tm.sortingOrder);

        var colours = new HashSet<Color>();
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
            colours.Add(tm.color);
        }
        Assert.Equal(-1.5f + 61f / 60f, lastY, 2);
        Assert.InRange(minX, 0.39f, 0.41f);
        Assert.InRange(maxX, 0.59f, 0.61f);
        Assert.Contains(coinNumber.textColor1, colours);
        Assert.Contains(coinNumber.textColor2, colours);

        host.StepSeconds(CoinContent.CoinNumberSeconds - 1f + 0.1f);
        Assert.True(number.IsDestroyed, "its template's timer removes it");
    }
}
