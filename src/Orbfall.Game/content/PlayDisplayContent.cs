using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>
/// The play display as a scene editor would hold it: the score, the level bar with its two level
/// numbers, the versus score bar, the stun hint and the boss warning, on a canvas of their own (the end
/// screens join them there). The display's children keep the order it expects: the top bar, the three
/// parts of the level bar, the versus bar, and the boss warning last.
/// </summary>
public static class PlayDisplayContent
{
    public const int CanvasOrder = 10;

    static readonly Color BarGreen = Color.FromHex(0x7CE35A);
    static readonly Color Warning = Color.FromHex(0xFF4F4F);

    /// <summary>Height of the stun hint's middle above the bottom of the screen: on the ground, between the sponsor strip and the toasts.</summary>
    const float StunHintHeight = 230f;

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

        var display = UiParts.Stretched("MainMenuUI", ui);
        display.SetActive(false);

        // 0: the top bar with the score.
        var menuTop = UiParts.TopBand("menuTop", display.transform, 330f);
        // A soft dark backing keeps the score readable on light and dark skies alike.
        UiParts.Picture("scoreBack", menuTop.transform, Sprites.UiBarBack, UiParts.Ink.WithAlpha(0.3f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(380f, 136f));
        var scoreText = UiParts.Label("scoreText", menuTop.transform, "0", 110f, UiParts.Cream, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(700f, 140f));
        scoreText.gameObject.AddComponent(new Animator { controller = ScorePop });

        // 1 to 3: the level bar and the circles with the current and the next level.
        var bar1 = UiParts.Picture("bar1", display.transform, Sprites.UiBarBack, UiParts.Ink.WithAlpha(0.55f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(700f, 46f));
        var fill = UiParts.Picture("progressBar", bar1.transform, Sprites.UiBarFill, BarGreen, new Vector2(0.5f), Vector2.Zero, new Vector2(684f, 32f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var bar2 = UiParts.Picture("bar2", display.transform, Sprites.UiCircle, BarGreen, new Vector2(0f, 1f), new Vector2(76f, -90f), new Vector2(140f, 140f));
        var currentLevel = LevelNumber(bar2.transform, "currentLevelText");
        var bar3 = UiParts.Picture("bar3", display.transform, Sprites.UiCircle, UiParts.Ink.WithAlpha(0.8f), new Vector2(1f, 1f), new Vector2(-76f, -90f), new Vector2(140f, 140f));
        var nextLevel = LevelNumber(bar3.transform, "nextLevelText");
        // The layout is made for 9:16, where the wide-screen rule gives these offsets.
        currentLevel.rectTransform.offsetMin = currentLevel.rectTransform.offsetMin with { X = 6f };
        nextLevel.rectTransform.offsetMax = nextLevel.rectTransform.offsetMax with { X = -6f };

        // 4: the versus bar, hidden outside a match.
        var online = UiParts.TopBand("onlinePanel", display.transform, 260f);
        // The faces stay clear of the gold and gem counters below them.
        var myAvatar = UiParts.Picture("myAvatar", online.transform, Sprites.UiCircle, UiParts.Cream, new Vector2(0f, 1f), new Vector2(110f, -95f), new Vector2(130f, 130f));
        var oppAvatar = UiParts.Picture("oppAvatar", online.transform, Sprites.UiCircle, UiParts.Cream, new Vector2(1f, 1f), new Vector2(-110f, -95f), new Vector2(130f, 130f));
        var myName = UiParts.Label("myNameText", online.transform, "", 40f, UiParts.Cream, new Vector2(0f, 1f), new Vector2(330f, -70f), new Vector2(300f, 60f));
        var oppName = UiParts.Label("opponentNameText", online.transform, "", 40f, UiParts.Cream, new Vector2(1f, 1f), new Vector2(-330f, -70f), new Vector2(300f, 60f));
        var myScore = UiParts.Label("myScoreText", online.transform, "0", 72f, UiParts.Cream, new Vector2(0f, 1f), new Vector2(330f, -150f), new Vector2(300f, 90f));
        var oppScore = UiParts.Label("opponentScoreText", online.transform, "0", 72f, UiParts.Cream, new Vector2(1f, 1f), new Vector2(-330f, -150f), new Vector2(300f, 90f));
        var timer = UiParts.Label("onlineTimerText", online.transform, "", 64f, UiParts.Gold, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(200f, 90f));
        online.SetActive(false);

        // 5: the stun hint, on the ground under the cannon: clear of the counters and the opponent's arena at
        // the top, of the balls the player watches, of the toasts and of the sponsor strip at the bottom.
        var stunHint = UiParts.Picture("stunHint", display.transform, Sprites.UiBarBack, UiParts.Ink.WithAlpha(0.6f), new Vector2(0.5f, 0f), new Vector2(0f, StunHintHeight), new Vector2(860f, 96f));
        var stunHintText = UiParts.Unlocalised(UiParts.Label("stunHintText", stunHint.transform, "", 50f, UiParts.Gold, new Vector2(0.5f), Vector2.Zero, new Vector2(820f, 86f)));
        stunHintText.resizeTextForBestFit = true;
        stunHint.gameObject.SetActive(false);

        // Last: the boss warning.
        var warning = UiParts.Label("warning", display.transform, "WARNING!", 150f, Warning, new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(1000f, 200f));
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
            stunHint = stunHint.gameObject,
            stunHintText = stunHintText,
            spawn = endlessSpawner,
        });
        // Created while hidden: it registers and lays itself out now, as a scene object does when its scene loads.
        display.SetActive(true);
        display.SetActive(false);
        return mainMenu;
    }

    /// <summary>A level number filling its circle.</summary>
    static Text LevelNumber(Transform circle, string name)
    {
        return UiParts.Stretched(name, circle).AddComponent(new Text { text = "1", fontSize = 64f, color = UiParts.Cream, alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold, raycastTarget = false });
    }
}
