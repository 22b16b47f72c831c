using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>The one way a world of the game begins: the class-level fields reset, the sprites' sizes known, then the world.</summary>
public sealed class GameWorld : IGameDefinition
{
    /// <summary>The game as a host that runs worlds of it (the headless one) is given it.</summary>
    public static readonly GameWorld Game = new();

    GameWorld()
    {
    }

    public static World Start(WorldServices services)
    {
        ClassState.ResetAll();
        Sprites.Register();
        return new World(services);
    }

    World IGameDefinition.Start(WorldServices services) => Start(services);

    object IGameDefinition.CaptureClassState() => ClassState.Capture();

    void IGameDefinition.RestoreClassState(object snapshot) => ClassState.Restore((ClassState.Snapshot)snapshot);
}
