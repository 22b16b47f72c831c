namespace Orbfall.Platform;

/// <summary>The drawables of the scene that are shown now, for the host to draw and tests to read.</summary>
public sealed class RenderLists
{
    public readonly List<SpriteRenderer> sprites = new();
    public readonly List<WorldText> texts = new();
    public readonly List<LineRenderer> lines = new();
    public readonly List<ParticleSystem> particles = new();
    public readonly List<Animator> animators = new();

    internal void Advance(float dt)
    {
        // Perf: index loops over lists that only change on show / hide.
        for (var i = 0; i < particles.Count; i++) particles[i].Simulate(dt);
        for (var i = 0; i < animators.Count; i++) animators[i].Advance(dt);
    }
}
