using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>The one way a world of the game begins: the class-level fields reset, the sprites' sizes known, then the world.</summary>
public static class GameWorld
{
    public static World Start(WorldServices services)
    {
        ClassState.ResetAll();
        Sprites.Register();
        return new World(services);
    }
}
