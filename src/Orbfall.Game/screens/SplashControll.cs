using System.Collections;
using Orbfall.Platform;

namespace Orbfall.Screens;

/// <summary>The splash: before its first frame it loads the game scene, which replaces it.</summary>
public sealed class SplashControll : Behaviour
{
    /// <summary>The game scene.</summary>
    public const string GameSceneName = "1";

    protected internal override void Start() => StartCoroutine(LoadGameScene());

    static IEnumerator LoadGameScene()
    {
        var world = World.Require;
        world.LoadScene(GameSceneName);
        while (world.SceneName != GameSceneName) yield return null;
    }
}
