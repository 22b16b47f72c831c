/*
 * Builds the panel where the player browses, buys and picks a cannon, and returns the SnapScroll
 * that runs it. Build lays out the card, draws a picture per catalogue record along a sliding
 * strip, then wires the buttons and drag events to that one SnapScroll. Picture stacks a cannon's
 * pieces in drawing order, and Piece turns their world units into pixels. The two animator
 * controllers are shared static tables, while each Animator keeps its own "state" value, so one
 * picture can turn while its neighbours rest.
 */
using System.Numerics;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>
/// The cannon screen as a scene editor would hold it: the gold balance, the strip of the ten cannons
/// in a view that takes the drag, the chosen cannon's name, its buttons, and the not-enough-gold popup.
/// </summary>
public static class CannonScreenContent
{
    static readonly Vector2 Middle = new(0.5f);

    /// <summary>Pixels of the strip per world unit of a cannon's pieces.</summary>
    const float PictureScale = 170f;

    public const string IdleState = "carousel_idle";
    public const string ShowState = "carousel_show";

    /// <summary>A picture at rest, or turning gently from side to side while its cannon is chosen ("state" 1).</summary>
    static readonly AnimatorController PictureAnimations = new AnimatorController
    {
        defaultState = IdleState,
        onParameter = static (a, parameter) =>
        {
            // The value 1 plays the turning state and any other value the idle one, whose pose
            // zeroes the angle, so a picture left mid-turn stands upright again. Other parameters
            // change nothing.
            if (parameter == "state") a.Play(a.GetInteger("state") == 1 ? ShowState : IdleState);
        },
    }
        .Add(new AnimationState(IdleState, 0f, loop: false, static (a, _) => a.transform.localEulerAngles = Vector3.Zero))
        .Add(new AnimationState(ShowState, 1.6f, loop: true, static (a, t) =>
            a.transform.localEulerAngles = new Vector3(0f, 0f, 4f * MathF.Sin(t * 2f * MathF.PI))));

    /// <summary>Shots rising from the chosen cannon while the strip rests on it.</summary>
    static readonly AnimatorController ShotAnimations = new AnimatorController { defaultState = "shots" }
        .Add(new AnimationState("shots", 0.6f, loop: true, static (a, t) =>
        {
            for (var i = 0; i < a.transform.childCount; i++)
            {
                var shot = a.transform.GetChild(i);
                // Each shot runs an equal share of the loop ahead of the one before, and the
                // remainder wraps it back to the start. With three shots at t = 0.5 the phases are
                // 0.5, 0.83 and 0.17.
                var phase = (t + i / (float)a.transform.childCount) % 1f;
                // Subtracting 1 centres the fan for three shots: the first drifts left, the second
                // goes straight up, the third drifts right. At phase 0.5 the first is at (-20,
                // 170).
                if (shot.gameObject.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2((i - 1) * 40f * phase, 40f + 260f * phase);
                // The shot has faded out by the end of its rise, which hides the jump back to the
                // bottom.
                if (shot.gameObject.GetComponent<Image>() is { } image) image.alpha = 1f - phase;
            }
        }));

    /// <summary>
    /// The returned component sits on the strip's content object, not on the panel. The popup is
    /// given the canvas rather than the card.
    /// </summary>
    public static SnapScroll Build(Transform canvas)
    {
        var panel = UiParts.Panel("CannonScreen", canvas, new Vector2(1000f, 1560f), out var card);
        UiParts.Label("title", card, "CANNONS", 90f, UiParts.Ink, Middle, new Vector2(0f, 680f), new Vector2(900f, 120f));
        var balance = UiParts.Picture("balance", card, Sprites.UiBarBack, UiParts.Ink.WithAlpha(0.85f), Middle, new Vector2(0f, 570f), new Vector2(300f, 80f));
        UiParts.Picture("coin", balance.transform, Sprites.UiIconCoin, Color.white, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(80f, 80f));
        var shop = balance.gameObject.AddComponent(new CanonShop
        {
            coinText = UiParts.Label("coinText", balance.transform, "0", 48f, Color.white, Middle, new Vector2(30f, 0f), new Vector2(200f, 70f)),
        });

        var view = UiParts.Rect("strip", card, Middle, new Vector2(0f, 200f), new Vector2(860f, 560f));
        // The clear image paints nothing, but gives the view a graphic for the pointer to hit, so
        // a drag can also start between the pictures.
        view.AddComponent(new Image { color = Color.clear });
        // The neighbours further out slide in and out at the card's edges.
        view.AddComponent<RectMask2D>();
        // Cannon i stands i spacings right of the content's middle, so moving the content to x =
        // -3 * Spacing brings cannon 3 to the centre of the view.
        var content = UiParts.Rect("content", view.transform, Middle, Vector2.Zero, new Vector2(SnapScroll.Spacing, 520f));
        var records = CanonCatalogue.Records();
        for (var i = 0; i < records.Length; i++) Picture(content.transform, records[i], i);
        // The content is one spacing wide although the pictures reach far beyond it, so limits
        // taken from its width would stop the strip short. Movement is therefore unrestricted, and
        // without inertia the strip does not glide on after a drag.
        var scroll = view.AddComponent(new ScrollRect
        {
            content = content.GetComponent<RectTransform>(),
            horizontal = true,
            vertical = false,
            movementType = MovementType.Unrestricted,
            inertia = false,
        });

        // The shots hang on the view, not the content, so they stay in the middle while the
        // cannons slide past.
        var shots = UiParts.Rect("bulletAnimation", view.transform, Middle, new Vector2(0f, 20f), new Vector2(10f, 10f));
        for (var i = 0; i < 3; i++) UiParts.Picture("shot" + i, shots.transform, Sprites.Bullet0, Color.white, Middle, Vector2.Zero, new Vector2(30f, 70f));
        shots.AddComponent(new Animator { controller = ShotAnimations });
        shots.SetActive(false);

        // Created before the buttons because their clicks bind to its methods, but added to the
        // content only once its fields are filled, so that anything it runs on being added finds
        // them set.
        var snap = new SnapScroll
        {
            canonNameText = UiParts.Unlocalised(UiParts.Label("canonNameText", card, "", 72f, UiParts.Ink, Middle, new Vector2(0f, -150f), new Vector2(900f, 100f))),
            bulletAnimation = shots,
            shop = shop,
            popup = EndScreensContent.BuildNotEnoughCoins(canvas),
        };
        // The marker, the four action buttons and the gift hint share this spot, so they would
        // overlap if shown together.
        var buttons = new Vector2(0f, -330f);
        // Despite the field's name this is a plain picture with no click handler.
        snap.playButton = InUseMarker(card, buttons);
        snap.UseButton = UiParts.Button("useButton", card, Sprites.UiButton, "USE", Middle, buttons, new Vector2(480f, 150f), snap.Use_Button);
        snap.useTrialButton = UiParts.Button("useTrialButton", card, Sprites.UiButtonBlue, "", Middle, buttons, new Vector2(480f, 150f), snap.UseTrialButton);
        snap.trialUseButtonText = UiParts.Unlocalised(UiParts.LabelOf(snap.useTrialButton));
        snap.coinButton = UiParts.Button("coinButton", card, Sprites.UiButtonYellow, "", Middle, buttons, new Vector2(480f, 150f), snap.CoinBuyButton);
        UiParts.Picture("coin", snap.coinButton.transform, Sprites.UiIconCoin, Color.white, new Vector2(0f, 0.5f), new Vector2(80f, 6f), new Vector2(90f, 90f));
        snap.canonCoinPriceText = UiParts.Unlocalised(UiParts.LabelOf(snap.coinButton));
        // Only the lower-left corner moves, so the label gives up room on the left, where the
        // coin's middle lies 80 pixels in.
        snap.canonCoinPriceText.rectTransform.offsetMin = new Vector2(110f, 0f);
        snap.adBuyButton = UiParts.Button("adBuyButton", card, Sprites.UiButtonYellow, "UNLOCK", Middle, buttons, new Vector2(480f, 150f), snap.AdsBuyButton);
        snap.giftHint = UiParts.Label("giftHint", card, "From the daily gift", 48f, UiParts.Ink.WithAlpha(0.75f), Middle, buttons, new Vector2(900f, 90f)).gameObject;
        UiParts.Localised(snap.giftHint.GetComponent<Text>()!, "daily_gift_only");
        // Closing just deactivates the panel, so the built screen is kept and can be shown again.
        UiParts.Button("closeButton", card, Sprites.UiButtonBlue, "CLOSE", Middle, new Vector2(0f, -620f), new Vector2(380f, 130f), () => panel.SetActive(false)).WithShortcut(Key.Escape);

        var strip = content.AddComponent(snap);
        // The view reaches 430 pixels either side of the middle, so the arrows at 385 lie over its
        // edges. They are created after it to be drawn on top.
        UiParts.Button("previousCannon", card, Sprites.UiButtonBlue, "<", Middle, new Vector2(-385f, 200f), new Vector2(110f, 130f), () => strip.StepBy(-1));
        UiParts.Button("nextCannon", card, Sprites.UiButtonBlue, ">", Middle, new Vector2(385f, 200f), new Vector2(110f, 130f), () => strip.StepBy(1));
        scroll.onBeginDrag.AddListener(() => strip.Scrolling(true));
        scroll.onEndDrag.AddListener(() => strip.Scrolling(false));
        return strip;
    }

    /// <summary>The mark shown in place of the buttons for the cannon in use.</summary>
    static GameObject InUseMarker(Transform card, Vector2 at)
    {
        var marker = UiParts.Picture("inUseMark", card, Sprites.UiBarBack, UiParts.Ink.WithAlpha(0.15f), Middle, at, new Vector2(480f, 130f)).gameObject;
        UiParts.Picture("tick", marker.transform, Sprites.UiIconCheck, Color.white, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(80f, 80f));
        var label = UiParts.Label("label", marker.transform, "IN USE", 56f, UiParts.Ink, Middle, new Vector2(40f, 0f), new Vector2(360f, 110f));
        // Lets a longer translation shrink to fit the space beside the tick.
        label.resizeTextForBestFit = true;
        return marker;
    }

    /// <summary>One cannon as its record dresses it, drawn from its pieces, standing on the strip at its place.</summary>
    static void Picture(Transform content, Canon c, int index)
    {
        var picture = UiParts.Rect("canon" + index, content, Middle, new Vector2(index * SnapScroll.Spacing, 0f), new Vector2(320f, 420f));
        picture.AddComponent(new Animator { controller = PictureAnimations });
        var p = picture.transform;
        // The cannon's feet stand at the bottom of the picture.
        var floor = new Vector2(0f, -120f);
        // Later pieces are drawn over earlier ones, so the arms go first and end up behind the
        // body, each hand over its own arm.
        if (c.isRobot)
        {
            Piece(p, c.armleft1, c.armleft1Position, c.armleft1Scale, c.armleft1Rotate.Z, floor);
            Piece(p, c.armleft2, c.armleft2Position, c.armleft2Scale, c.armleft2Rotate.Z, floor);
            Piece(p, c.armright1, c.armright1Position, c.armright1Scale, c.armright1Rotate.Z, floor);
            Piece(p, c.armright2, c.armright2Position, c.armright2Scale, c.armright2Rotate.Z, floor);
        }
        Piece(p, c.gun, new Vector3(0f, c.gun_yPosition, 0f), c.gunScale, 0f, floor);
        // Colorador (index 3) has its slab drawn last, over the wheels; the others have it between
        // gun and wheels.
        var slabInFront = index == 3;
        if (!slabInFront) Piece(p, c.slab, new Vector3(0f, c.slab_yPosition, 0f), c.slabScale, 0f, floor);
        Piece(p, c.wheel, c.wheel1Position, c.wheelScale, 0f, floor);
        // The Tanker (index 5) alone shows a middle wheel. The other records carry a position for
        // one too, but it is not drawn.
        if (!c.isRobot && index == 5) Piece(p, c.wheel, c.wheel2Position, c.wheelScale, 0f, floor);
        Piece(p, c.wheel, c.wheel3Position, c.wheelScale, 0f, floor);
        if (slabInFront) Piece(p, c.slab, new Vector3(0f, c.slab_yPosition, 0f), c.slabScale, 0f, floor);
    }

    static void Piece(Transform picture, string sprite, Vector3 position, Vector3 scale, float degrees, Vector2 floor)
    {
        // An empty sprite name means the cannon has no such piece.
        if (sprite.Length == 0) return;
        // Catalogue sizes are in world units: a piece 0.5 wide at scale 1 becomes 85 pixels.
        // Positions use the same factor, which keeps the pieces joined.
        var size = SpriteCatalog.SizeOf(sprite) * new Vector2(scale.X, scale.Y) * PictureScale;
        var image = UiParts.Picture(sprite, picture, sprite, Color.white, new Vector2(0.5f), floor + new Vector2(position.X, position.Y) * PictureScale, size);
        if (degrees != 0f) image.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
    }
}
