using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Screens;

/// <summary>A short message at the bottom of the screen for 3.1 seconds; its box fits the text.</summary>
public sealed class Toast : Behaviour
{
    public const float ShowSeconds = 3.1f;

    /// <summary>Room left and right of the text in the box.</summary>
    const float Padding = 24f;

    public static Toast? Instance;

    /// <summary>Seconds left on screen.</summary>
    public float timeShow;

    public Text? txtToast;

    protected internal override void Awake() => Singleton.Register(ref Instance, this);

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected internal override void Start()
    {
        if (GetComponent<Image>() is { } box) box.color = Color.white;
        gameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="txt"/>, an English message, in the language in force.</summary>
    public void show(string txt)
    {
        gameObject.SetActive(true);
        timeShow = ShowSeconds;
        if (txtToast == null) return;
        txtToast.text = MutilLanguage.Instance.getStringWithKey(MutilLanguage.KeyOf(txt), txt);
        // A long text (a file's path) shrinks to its label, and the box stays on the screen with it.
        var room = txtToast.rectTransform.sizeDelta.X;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.sizeDelta = new Vector2(MathF.Min(txtToast.preferredWidth, room) + Padding, rt.sizeDelta.Y);
    }

    protected internal override void Update()
    {
        if (timeShow <= 0f) return;
        timeShow -= Time.deltaTime;
        if (timeShow <= 0f) gameObject.SetActive(false);
    }

    internal static void ResetClassState() => Instance = null;
}
