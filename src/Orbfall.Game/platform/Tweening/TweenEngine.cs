namespace Orbfall.Platform;

/// <summary>Tweens of the world, advanced once per frame on game time.</summary>
public sealed class TweenEngine
{
    readonly World _world;

    internal TweenEngine(World world) => _world = world;

    internal void Advance(float scaledDt, float unscaledDt) { }
}
