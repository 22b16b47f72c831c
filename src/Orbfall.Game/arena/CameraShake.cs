using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Arena;

/// <summary>
/// Shakes the camera on request and eases it back to its rest position. A running shake is only
/// replaced by one at least as strong.
/// </summary>
public sealed class CameraShake : Behaviour
{
    const float CameraDepth = -10f;
    const float ReturnFactor = 0.3f;

    public static CameraShake? instance;

    /// <summary>Seconds of shake left.</summary>
    public float duration;

    /// <summary>How far the camera may stray on each axis while shaking.</summary>
    public float amount;

    /// <summary>Vertical rest position of the camera.</summary>
    public float offset;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    public void ShakeIt(float _amount, float _duration)
    {
        if (Accessibility.Calm) return;
        if (duration > 0f && amount > _amount) return;
        amount = _amount;
        duration = _duration;
    }

    protected internal override void Update()
    {
        if (duration > 0f)
        {
            duration -= Time.deltaTime;
            transform.position = new Vector3(Rng.Range(-amount, amount), offset + Rng.Range(-amount, amount), CameraDepth);
        }
        else
        {
            transform.position = Vector3.Lerp(transform.position, new Vector3(0f, offset, CameraDepth), ReturnFactor);
        }
    }
}
