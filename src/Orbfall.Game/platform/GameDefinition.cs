namespace Orbfall.Platform;

/// <summary>
/// What a game adds to the engine: how one of its worlds begins, and its class-level fields, which
/// live outside any world, so that a host running several worlds in turn can give each its own.
/// </summary>
public interface IGameDefinition
{
    World Start(WorldServices services);

    object CaptureClassState();

    void RestoreClassState(object snapshot);
}
