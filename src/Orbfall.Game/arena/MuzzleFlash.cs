using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>The barrel's flash: each time it is shown it hides itself again after a moment.</summary>
public sealed class MuzzleFlash : Behaviour
{
    /// <summary>Seconds of game time the flash stays.</summary>
    public float showSeconds = 0.04f;

    float _left;

    protected internal override void OnEnable() => _left = showSeconds;

    protected internal override void Update()
    {
        _left -= Time.deltaTime;
        if (_left <= 0f) gameObject.SetActive(false);
    }
}
