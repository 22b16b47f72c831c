using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>
/// The scene the window opens on until the title screen exists: the real arena, where the first press
/// starts an endless game, and a plain end panel whose press starts the next one.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public const string TapToPlay = "Tap to play";
    public const string TapToPlayAgain = "Tap to play again";

    static readonly Color Ink = Color.FromHex(0x2B2B44);
    static readonly Color Cream = Color.FromHex(0xFFF8E7);

    public static void Build()
    {
        ArenaScene.Build();

        var canvas = new GameObject("SandboxCanvas").AddComponent(new Canvas { sortingOrder = PlayDisplayContent.CanvasOrder - 1 });
        var hint = Label(canvas.transform, "tapToPlay", TapToPlay, 96f, Cream, new Vector2(0f, 200f));
        canvas.gameObject.AddComponent(new SandboxStart { hint = hint.gameObject });

        var endUI = MainMenuUI.instance!.endUI!;
        endUI.AddComponent(new SandboxEndPanel
        {
            scoreText = Label(endUI.transform, "scoreText", "", 64f, Ink, new Vector2(0f, 10f)),
            coinText = Label(endUI.transform, "coinText", "", 48f, Ink, new Vector2(0f, -80f)),
        });
        Label(endUI.transform, "again", TapToPlayAgain, 44f, Ink.WithAlpha(0.7f), new Vector2(0f, -200f));
    }

    static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 position)
    {
        var label = new GameObject(name, parent).AddComponent(new Text
        {
            text = text,
            fontSize = fontSize,
            color = color,
            alignment = TextAnchor.MiddleCenter,
            fontStyle = FontStyle.Bold,
            raycastTarget = false,
        });
        label.rectTransform.sizeDelta = new Vector2(820f, fontSize * 1.4f);
        label.rectTransform.anchoredPosition = position;
        return label;
    }
}
