namespace Orbfall.Platform;

/// <summary>Easing curves: how a tween's progress (0 to 1 in time) becomes progress in value.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutQuart,
    OutCirc,
}

static class Eases
{
    /// <summary>The curve at <paramref name="t"/> in [0, 1]; every curve gives 0 at 0 and 1 at 1.</summary>
    internal static float Evaluate(Ease ease, float t)
    {
        var u = 1f - t;
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - u * u,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * u * u,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - u * u * u,
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u,
            Ease.OutQuart => 1f - u * u * u * u,
            Ease.OutCirc => MathF.Sqrt(1f - u * u),
            _ => t,
        };
    }
}
