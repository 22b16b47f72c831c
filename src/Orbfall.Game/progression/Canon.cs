using System.Numerics;

namespace Orbfall.Progression;

/// <summary>One cannon of the catalogue: how it looks, what it costs in gold and what it is called.</summary>
public sealed class Canon
{
    /// <summary>Played on the cannon when its record names no animation.</summary>
    public const string DefaultAnimation = "canon_default";

    public int index;

    /// <summary>Gold price on the cannon screen; 0 for a cannon that is not sold for gold.</summary>
    public int price;

    /// <summary>The name shown when the language table has no text for the cannon's key.</summary>
    public string canonName = "";

    /// <summary>Owned; a copy of the store's value, refreshed at start and on every acquisition.</summary>
    public bool isPurchased;

    /// <summary>The cannon has four arm pieces and no middle wheel.</summary>
    public bool isRobot;

    public string animationName = "";

    // Pictures: one wheel picture serves all three wheels.
    public string wheel = "", slab = "", gun = "";
    public string armleft1 = "", armleft2 = "", armright1 = "", armright2 = "";

    /// <summary>World height at which the whole cannon stands.</summary>
    public float player_yPosition;

    public float slab_yPosition, gun_yPosition;

    public Vector3 slabScale = Vector3.One, gunScale = Vector3.One, wheelScale = Vector3.One;
    public Vector3 armleft1Scale = Vector3.One, armleft2Scale = Vector3.One, armright1Scale = Vector3.One, armright2Scale = Vector3.One;

    public Vector3 wheel1Position, wheel2Position, wheel3Position;
    public Vector3 armleft1Position, armleft2Position, armright1Position, armright2Position;

    /// <summary>Local rotations of the arm pieces, Euler angles in degrees (only the view axis turns a flat picture).</summary>
    public Vector3 armleft1Rotate, armleft2Rotate, armright1Rotate, armright2Rotate;
}
