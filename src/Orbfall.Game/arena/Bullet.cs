using System.Numerics;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Arena;

/// <summary>A cannon bullet: flies along its slant until it passes <see cref="heigh"/>, then straight up, and vanishes above the arena.</summary>
public class Bullet : Behaviour
{
    public const string Tag = "bullet";

    /// <summary>Above this height a bullet has left the arena.</summary>
    public const float TopY = 6f;

    /// <summary>Rotation about the view axis of a bullet that flies straight up.</summary>
    public const float StraightUp = -90f;

    /// <summary>The look of the strong bullets of a versus match.</summary>
    public const int StrongLook = 2;

    /// <summary>Units per second.</summary>
    public float speed;

    /// <summary>The height above which the bullet flies straight up; set by the shooter.</summary>
    public float heigh;

    /// <summary>The bullet looks, one per background set.</summary>
    public string[] sprites4theme = Array.Empty<string>();

    SpriteRenderer? _sr;

    protected internal override void Awake() => _sr = GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    protected internal override void FixedUpdate() => BulletBehavior(Time.deltaTime);

    /// <summary>Chooses the look: entry <paramref name="idx"/>, or the background's look for -1; a versus match decides by its damage.</summary>
    public void setType(int idx)
    {
        var look = Background.instance?.getTypeBullet() ?? 0;
        if (Game_Controller.gameMode == Game_Controller.ModeOnline)
        {
            if (MultiplayerController.O_damage == 1f) SetLook(look);
            else if (MultiplayerController.O_damage == 2f) SetLook(StrongLook);
        }
        else SetLook(idx == -1 ? look : idx);
    }

    void SetLook(int i)
    {
        if (_sr != null && i >= 0 && i < sprites4theme.Length) _sr.sprite = sprites4theme[i];
    }

    /// <summary>One step of flight of <paramref name="deltime"/> seconds.</summary>
    public virtual void BulletBehavior(float deltime)
    {
        // The bullet's own left axis points its firing angle to the left of straight up.
        transform.Translate(-transform.right * (speed * deltime));
        var y = transform.position.Y;
        if (y > TopY)
        {
            gameObject.SetActive(false);
            return;
        }
        if (y > heigh) transform.rotationZ = StraightUp;
    }
}
