namespace Orbfall.Platform;

/// <summary>A cover that fades away whenever it is shown, then hides itself.</summary>
public sealed class FadeOut : Behaviour
{
    public float seconds = 0.5f;

    protected internal override void OnEnable()
    {
        if (GetComponent<Image>() is { } image) image.alpha = 1f;
        Tween.Alpha(gameObject, 0f, seconds).SetOnComplete(() => gameObject.SetActive(false));
    }
}

/// <summary>Plays its animator's first state each time the object is shown, so a state played before it was hidden does not linger.</summary>
public sealed class RewindOnShow : Behaviour
{
    protected internal override void OnEnable()
    {
        if (GetComponent<Animator>() is { controller.defaultState: { } first } animator) animator.Play(first);
    }
}
