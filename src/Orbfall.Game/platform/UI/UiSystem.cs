namespace Orbfall.Platform;

/// <summary>The user interface of the world: canvases, controls and pointer routing.</summary>
public sealed class UiSystem
{
    readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void ProcessInput() { }
}
