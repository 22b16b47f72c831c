using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>
/// The play display as a scene editor would hold it: the score, the level bar with its two level
/// numbers, the versus score bar and the boss warning, on a canvas of their own (the end screens
/// join them there). The display's children keep the order it expects: the top bar, the three parts
/// of the level bar, the versus bar, and the boss warning last.
/// </summary>
public static class PlayDisplayContent
{
    public const int CanvasOrder = 10;

    static readonly Color Ink = Color.FromHex(0x2B2B44);
    static readonly Color Cream = Color.FromHex(0xFFF8E7);
    static readonly Color BarGreen = Color.FromHex(0x7CE35A);
    static readonly Color Warning = Color.FromHex(0xFF4F4F);

    static readonly AnimatorController ScorePop = new AnimatorController()
        .Add(new AnimationState(MainMenuUI.ScoreAnimation, 0.18f, loop: false, static (a, t) =>
        {
            var s = 1f + 0.25f * MathF.Sin(t * MathF.PI);
            a.transform.localScale = new Vector3(s, s, 1f);
        }));

    /// <summary>Builds the display hidden, as it is between games; the endless spawner may be absent.</summary>
    public static MainMenuUI Build(SpawnBall? endlessSpawner = null)
    {
        var canvas = new GameObject("PlayCanvas").AddComponent(new Canvas { sortingOrder = CanvasOrder });
        var ui = canvas.transform;

        var display = new GameObject("MainMenuUI", ui);
        Stretch(display);
        display.SetActive(false);

        // 0: the top bar with the score.
        var menuTop = Rect("menuTop", display.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 330f));
        // A soft dark backing keeps the score readable on light and dark skies alike.
        Picture(menuTop.transform, "scoreBack", Sprites.UiBarBack, Ink.WithAlpha(0.3f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(380f, 136f));
        var scoreText = Label(menuTop.transform, "scoreText", "0", 110f, Cream, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(700f, 140f));
        scoreText.gameObject.AddComponent(new Animator { controller = ScorePop });

        // 1 to 3: the level bar and the circles with the current and the next level.
        var bar1 = Picture(display.transform, "bar1", Sprites.UiBarBack, Ink.WithAlpha(0.55f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(700f, 46f));
        var fill = Picture(bar1.transform, "progressBar", Sprites.UiBarFill, BarGreen, new Vector2(0.5f), Vector2.Zero, new Vector2(684f, 32f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var bar2 = Picture(display.transform, "bar2", Sprites.UiCircle, BarGreen, new Vector2(0f, 1f), new Vector2(76f, -90f), new Vector2(140f, 140f));
        var currentLevel = LevelNumber(bar2.transform, "currentLevelText");
        var bar3 = Picture(display.transform, "bar3", Sprites.UiCircle, Ink.WithAlpha(0.8f), new Vector2(1f, 1f), new Vector2(-76f, -90f), new Vector2(140f, 140f));
        var nextLevel = LevelNumber(bar3.transform, "nextLevelText");
        // The layout is made for 9:16, where the wide-screen rule gives these offsets.
        currentLevel.rectTransform.offsetMin = currentLevel.rectTransform.offsetMin with { X = 6f };
        nextLevel.rectTransform.offsetMax = nextLevel.rectTransform.offsetMax with { X = -6f };

        // 4: the versus bar, hidden outside a match.
        var online = Rect("onlinePanel", display.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 260f));
        var myAvatar = Picture(online.transform, "myAvatar", Sprites.UiCircle, Cream, new Vector2(0f, 1f), new Vector2(110f, -120f), new Vector2(150f, 150f));
        var oppAvatar = Picture(online.transform, "oppAvatar", Sprites.UiCircle, Cream, new Vector2(1f, 1f), new Vector2(-110f, -120f), new Vector2(150f, 150f));
        var myName = Label(online.transform, "myNameText", "", 40f, Cream, new Vector2(0f, 1f), new Vector2(330f, -70f), new Vector2(300f, 60f));
        var oppName = Label(online.transform, "opponentNameText", "", 40f, Cream, new Vector2(1f, 1f), new Vector2(-330f, -70f), new Vector2(300f, 60f));
        var myScore = Label(online.transform, "myScoreText", "0", 72f, Cream, new Vector2(0f, 1f), new Vector2(330f, -150f), new Vector2(300f, 90f));
        var oppScore = Label(online.transform, "opponentScoreText", "0", 72f, Cream, new Vector2(1f, 1f), new Vector2(-330f, -150f), new Vector2(300f, 90f));
        var timer = Label(online.transform, "onlineTimerText", "", 64f, Color.FromHex(0xFFD23F), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(200f, 90f));
        online.SetActive(false);

        // Last: the boss warning.
        var warning = Label(display.transform, "warning", "WARNING!", 150f, Warning, new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(1000f, 200f));
        warning.gameObject.SetActive(false);

        var mainMenu = display.AddComponent(new MainMenuUI
        {
            menuTop = menuTop,
            scoreText = scoreText,
            progressBar = fill,
            currentLevelText = currentLevel,
            nextLevelText = nextLevel,
            onlinePanel = online,
            myAvatar = myAvatar,
            oppAvatar = oppAvatar,
            myNameText = myName,
            opponentNameText = oppName,
            myScoreText = myScore,
            opponentScoreText = oppScore,
            onlineTimerText = timer,
            spawn = endlessSpawner,
        });
        // Created while hidden: it registers and lays itself out now, as a scene object does when its scene loads.
        display.SetActive(true);
        display.SetActive(false);
        return mainMenu;
    }

    static GameObject Stretch(GameObject g)
    {
        var rt = g.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return g;
    }

    static GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var g = new GameObject(name, parent);
        var rt = g.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return g;
    }

    static Image Picture(Transform parent, string name, string sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(name, parent, anchor, anchor, new Vector2(0.5f), position, size)
            .AddComponent(new Image { sprite = sprite, color = color, raycastTarget = false });
        return image;
    }

    static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, new Vector2(0.5f), position, size).AddComponent(new Text
        {
            text = text,
            fontSize = fontSize,
            color = color,
            alignment = TextAnchor.MiddleCenter,
            fontStyle = FontStyle.Bold,
            raycastTarget = false,
        });

    /// <summary>A level number filling its circle.</summary>
    static Text LevelNumber(Transform circle, string name)
    {
        var g = new GameObject(name, circle);
        Stretch(g);
        return g.AddComponent(new Text { text = "1", fontSize = 64f, color = Cream, alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold, raycastTarget = false });
    }
}
