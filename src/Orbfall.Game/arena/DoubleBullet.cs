using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>A bullet that splits into two straight bullets once it is above <see cref="SplitY"/>.</summary>
public sealed class DoubleBullet : Bullet
{
    public const float SplitY = -1.1f;
    public const float SplitHalfGap = 0.1f;

    /// <summary>Template of the two bullets it splits into.</summary>
    public GameObject? bullet;

    public override void BulletBehavior(float deltime)
    {
        base.BulletBehavior(deltime);
        if (!gameObject.activeInHierarchy || transform.position.Y <= SplitY) return;
        var p = transform.position;
        if (bullet != null)
        {
            GameObject.Instantiate(bullet, p with { X = p.X - SplitHalfGap }, StraightUp);
            GameObject.Instantiate(bullet, p with { X = p.X + SplitHalfGap }, StraightUp);
        }
        GameObject.Destroy(gameObject);
        // Destruction waits for the end of the frame; later physics steps of this frame must not split again.
        enabled = false;
    }
}
