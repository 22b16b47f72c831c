namespace Orbfall.Platform;

/// <summary>The drawables of the scene that are shown now, for the host to draw and tests to read.</summary>
public sealed class RenderLists
{
    // Perf: room for a crowded arena from the start, so a busier moment than any before does not grow a list.
    public readonly List<SpriteRenderer> sprites = new(2048);
    public readonly List<WorldText> texts = new(512);
    public readonly List<LineRenderer> lines = new(64);
    public readonly List<ParticleSystem> particles = new(256);
    public readonly List<Animator> animators = new(512);

    internal void Advance(float dt)
    {
        // Perf: index loops over lists that only change on show / hide.
        for (var i = 0; i < particles.Count; i++) particles[i].Simulate(dt);
        for (var i = 0; i < animators.Count; i++) animators[i].Advance(dt);
    }
}
