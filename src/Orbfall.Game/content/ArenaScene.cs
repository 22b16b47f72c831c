using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Content;

/// <summary>The arena as a scene editor would hold it: camera, game state, player data.</summary>
public static class ArenaScene
{
    /// <summary>Builds the arena's objects in the running world.</summary>
    public static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().orthographicSize = Tuning.CameraHalfHeight;

        var data = new GameObject("PlayerData");
        data.AddComponent<PlayerprefController>();
        data.AddComponent<DataManager>();

        new GameObject("Game_Controller").AddComponent<Game_Controller>();
    }
}
