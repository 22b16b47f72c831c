using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>A sound wave: flies along its up direction until it has left its arena.</summary>
public sealed class SoundBullet : Behaviour
{
    public float speed = 6f;

    protected internal override void Update()
    {
        transform.Translate(transform.up * (speed * Time.deltaTime));
        var p = transform.position;
        if (p.Y > Bullet.TopY || MathF.Abs(p.X - SpecialWeapons.ArenaCentre(gameObject)) > Bullet.TopY) gameObject.SetActive(false);
    }
}
