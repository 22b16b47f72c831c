namespace Orbfall.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the world (labels on balls, floating numbers). <see cref="characterSize"/> is the line height in world units.</summary>
public sealed class WorldText : Drawable<WorldText>, IHasAlpha
{
    ShownText _shown;

    public string text
    {
        get => _shown.text;
        set => _shown.text = value;
    }

    /// <summary>What is shown, for the host to draw without asking for a string.</summary>
    public ReadOnlySpan<char> chars => _shown.chars;

    /// <summary>Shows these characters without making a string of them.</summary>
    public void SetChars(ReadOnlySpan<char> value) => _shown.SetChars(value);

    public float characterSize = 0.5f;
    public Color color = Color.white;
    public Color shadowColor = new(0, 0, 0, 0.55f);
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool bold = true;

    /// <summary>The text colour's alpha; <see cref="shadowColor"/> is left as it is.</summary>
    float IHasAlpha.alpha
    {
        get => color.a;
        set => color.a = value;
    }

    internal override List<WorldText> ListOf(RenderLists lists) => lists.texts;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _shown.TakeOwnBuffer();
    }
}
