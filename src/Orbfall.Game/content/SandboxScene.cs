using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>
/// The scene the window opens on until the title screen exists: the services and the real arena, where
/// the first press starts an endless game; the end screen's buttons lead to the next one or back here.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public const string TapToPlay = "Tap to play";

    static readonly Color Cream = Color.FromHex(0xFFF8E7);

    public static void Build()
    {
        ServicesContent.Build();
        ArenaScene.Build();

        var canvas = new GameObject("SandboxCanvas").AddComponent(new Canvas { sortingOrder = PlayDisplayContent.CanvasOrder - 1 });
        var hint = Label(canvas.transform, "tapToPlay", TapToPlay, 96f, Cream, new Vector2(0f, 200f));
        canvas.gameObject.AddComponent(new SandboxStart { hint = hint.gameObject });
        EndScreensContent.WireStart(MainMenuUI.instance!.endUI!.GetComponent<EndUI>()!, canvas.gameObject, SandboxStart.StartEndless);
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
