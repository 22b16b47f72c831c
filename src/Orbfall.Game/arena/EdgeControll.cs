using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>The arena's left and right edges, taken from the screen, with the side walls just outside them.</summary>
public sealed class EdgeControll : Behaviour
{
    /// <summary>How far outside the screen edge a wall stands.</summary>
    public const float WallOffset = 0.36f;

    public static EdgeControll? Instance;

    public GameObject? left;
    public GameObject? right;

    public float posx0 { get; private set; }
    public float posx1 { get; private set; }

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref Instance, this)) return;
        var camera = Camera.main;
        if (camera == null)
        {
            Log.Error("EdgeControll: no camera to measure the arena edges");
            return;
        }
        posx0 = camera.ScreenToWorldPoint(Vector3.Zero).X;
        posx1 = -posx0;
        if (left != null) left.transform.position = new Vector3(posx0 - WallOffset, 0f, 0f);
        if (right != null) right.transform.position = new Vector3(WallOffset - posx0, 0f, 0f);
    }
}
