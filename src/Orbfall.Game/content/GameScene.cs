using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>
/// The game's two scenes: the splash, which the game opens on and which makes the services that live
/// through the whole run, and the game scene "1". This is the one place where the game scene is put
/// together from the builders of its parts.
/// </summary>
public static class GameScene
{
    public const string SplashName = "Splash";

    /// <summary>Makes both scenes known to the world; the host then loads <see cref="SplashName"/>.</summary>
    public static void Register(World world)
    {
        world.RegisterScene(SplashName, BuildSplash);
        world.RegisterScene(SplashControll.GameSceneName, Build);
    }

    /// <summary>The splash: the services, and the game's name on the sky while the game scene loads.</summary>
    public static void BuildSplash()
    {
        ServicesContent.Build();
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, 0f, Tuning.CameraDepth);
        var view = camera.AddComponent<Camera>();
        view.orthographicSize = Tuning.CameraHalfHeight;
        view.backgroundColor = Color.FromHex(0x5FB8F5);
        var canvas = new GameObject("SplashCanvas").AddComponent<Canvas>().transform;
        UiParts.Unlocalised(UiParts.Label("logo", canvas, "ORBFALL", 190f, UiParts.Gold, new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 240f)));
        new GameObject("SplashControll").AddComponent<SplashControll>();
    }

    /// <summary>
    /// The game scene: the arena and everything played in it, the play display with its end screens,
    /// and the title screen the end screen leads back to.
    /// </summary>
    public static void Build()
    {
        var arena = ArenaScene.Build();
        var title = TitleScreenContent.Build(arena);
        VersusContent.Build(title, arena);
        EditorContent.Build();
        var end = arena.panels.end;
        EndScreensContent.WireStart(end, title.gameObject, end.StartNextGame);
    }
}
