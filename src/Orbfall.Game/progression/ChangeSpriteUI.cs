using Orbfall.Platform;

namespace Orbfall.Progression;

/// <summary>A tile of the gift calendar: two looks for its picture, and a received mark (its last child).</summary>
public sealed class ChangeSpriteUI : Behaviour
{
    public Image? image;
    public string? s1, s2;

    /// <summary>Look 1 or look 2; any other index leaves the picture as it is.</summary>
    public void ChangeSprite(int index)
    {
        var picture = image ?? GetComponent<Image>();
        if (picture == null) return;
        if (index == 1) picture.sprite = s1;
        else if (index == 2) picture.sprite = s2;
    }

    /// <summary>The received mark shows exactly when <paramref name="received"/> is 1.</summary>
    public void Received(int received)
    {
        if (transform.childCount == 0) return;
        transform.GetChild(transform.childCount - 1).gameObject.SetActive(received == 1);
    }
}
