using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class UiTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Size is added to the span between the anchors, so on a stretched axis it is a difference:
    /// -100 means 100 narrower than the parent. Position is the distance of the pivot from the
    /// anchor, in canvas units.
    /// </summary>
    static RectTransform Box(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// With both anchors and the pivot at one half, position is the offset from the parent's centre
    /// and size is the real size. On the default screen, (0, -600) under a canvas is centred at
    /// (540, 360).
    /// </summary>
    static RectTransform Centered(Transform parent, string name, Vector2 position, Vector2 size) =>
        Box(parent, name, new(0.5f), new(0.5f), new(0.5f), position, size);

    static Canvas NewCanvas(string name = "Canvas") => new GameObject(name).AddComponent<Canvas>();

    /// <summary>A key pressed for one frame and released in the next.</summary>
    void PressKey(Key key)
    {
        _host.SetKey(key, true);
        _host.Step();
        _host.SetKey(key, false);
        _host.Step();
    }

    /// <summary>
    /// A click adds the button's name to the list, so one list tells both which buttons were
    /// clicked and in what order. The button has no Image of its own here and is still found by the
    /// pointer.
    /// </summary>
    static Button NewButton(Transform parent, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        var button = Centered(parent, name, position, size).gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    static void AssertRect(Rect expected, Rect actual, string what)
    {
        const float tolerance = 0.01f;
        // Single-precision layout sums leave small errors, so the sides are compared to a
        // hundredth of a pixel.
        Assert.True(
            MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance &&
            MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"{what}: expected {expected}, got {actual}");
    }

    // ---- layout ----

    [Theory]
    [InlineData(1080, 1920, "corner", 860, 1790, 200, 100)]
    [InlineData(1080, 1920, "bar", 50, 50, 980, 80)]
    [InlineData(1080, 1920, "child", 160, 580, 100, 100)]
    [InlineData(540, 960, "corner", 430, 895, 100, 50)]
    [InlineData(540, 960, "bar", 25, 25, 490, 40)]
    [InlineData(540, 960, "child", 80, 290, 50, 50)]
    [InlineData(1440, 1920, "corner", 1220, 1790, 200, 100)] // wider than 9:16: the canvas is 1440 wide
    [InlineData(1440, 1920, "bar", 50, 50, 1340, 80)]
    [InlineData(1440, 1920, "child", 340, 580, 100, 100)]
    [InlineData(1080, 2340, "corner", 860, 2210, 200, 100)] // narrower: the canvas is 2340 high
    [InlineData(1080, 2340, "bar", 50, 50, 980, 80)]
    [InlineData(1080, 2340, "child", 160, 790, 100, 100)]
    public void Anchors_sizes_and_scales_give_the_screen_rectangle(int screenWidth, int screenHeight, string element, float x, float y, float width, float height)
    {
        // The screen is sized before the canvas is built. On 1080 by 1920 the corner's top right
        // is (1080 - 20, 1920 - 30), and taking off 200 by 100 gives (860, 1790). The bar is 1080
        // - 100 = 980 wide.
        _host.World.ScreenWidth = screenWidth;
        _host.World.ScreenHeight = screenHeight;
        var rects = new Dictionary<string, RectTransform>();
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            rects["corner"] = Box(root, "corner", new(1f), new(1f), new(1f), new(-20, -30), new(200, 100));
            rects["bar"] = Box(root, "bar", new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0, 50), new(-100, 80));
            var panel = Centered(root, "panel", Vector2.Zero, new(400, 400));
            // The doubled panel covers 800 by 800 from (140, 560). The child's offset of 10 and
            // its size of 50 double with it, which gives (160, 580) and 100 by 100.
            panel.transform.localScale = new Vector3(2f, 2f, 1f);
            rects["child"] = Box(panel.transform, "child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50));
        });
        // The rectangle is asked for before any frame has run, and again after one: layout must be
        // ready at once and a frame must not shift it.
        AssertRect(new Rect(x, y, width, height), rects[element].GetScreenRect(), element);
        _host.Step();
        AssertRect(new Rect(x, y, width, height), rects[element].GetScreenRect(), element + " after a frame");
    }

    [Theory]
    [InlineData(ScreenMatchMode.Expand, 0f, 1f, 1440, 1920)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 1.3333f, 1080, 1440)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 1f, 1440, 1920)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.1547f, 1247.08f, 1662.77f)]
    public void The_scale_factor_follows_the_match_rule_on_a_3_by_4_screen(ScreenMatchMode mode, float match, float scale, float canvasWidth, float canvasHeight)
    {
        // Against 1080 by 1920 the width ratio is 1.3333 and the height ratio 1. Expand takes the
        // smaller, match 0 the width's and match 1 the height's. Match 0.5 takes their geometric
        // mean, √1.3333 = 1.1547, which leaves a canvas 1440 / 1.1547 = 1247.08 wide.
        _host.World.ScreenWidth = 1440;
        _host.World.ScreenHeight = 1920;
        Canvas canvas = null!;
        _host.Build("ui", () =>
        {
            canvas = NewCanvas();
            canvas.screenMatchMode = mode;
            canvas.matchWidthOrHeight = match;
        });
        _host.Step();
        Assert.Equal(scale, canvas.scaleFactor, 3);
        Assert.Equal(canvasWidth, canvas.size.X, 1);
        Assert.Equal(canvasHeight, canvas.size.Y, 1);
    }

    [Fact]
    public void Position_moves_show_on_screen_and_a_resize_keeps_the_anchored_position()
    {
        RectTransform corner = null!, counter = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            corner = Box(root, "corner", new(1f), new(1f), new(1f), new(-20, -30), new(200, 100));
            counter = Box(root, "counter", new(0f, 1f), new(0f, 1f), new(0.5f), new(100, -100), new(80, 80));
        });
        // A move through the plain transform has to reach the anchored position as well: -20
        // becomes -60, and the left edge goes from 860 to 820.
        corner.transform.localPosition += new Vector3(-40, 0, 0);
        Assert.Equal(new Vector2(-60, -30), corner.anchoredPosition);
        AssertRect(new Rect(820, 1790, 200, 100), corner.GetScreenRect(), "after a local move");

        // World positions are screen pixels: a tween from one control to another lands on it.
        Assert.Equal(new Vector3(100, 1820, 0), counter.transform.position);
        // The position is that of the pivot, here the corner's top right. Placed on (100, 1820),
        // the box of 200 by 100 reaches back to (-100, 1720), partly off the screen.
        corner.transform.position = counter.transform.position;
        AssertRect(new Rect(-100, 1720, 200, 100), corner.GetScreenRect(), "moved onto the counter");

        // After the reset only the screen's width changes. The anchor on the right edge moves to
        // 1440, so the box moves to 1440 - 20 - 200 = 1220 while its anchored position stays.
        corner.anchoredPosition = new Vector2(-20, -30);
        _host.World.ScreenWidth = 1440;
        _host.Step();
        Assert.Equal(new Vector2(-20, -30), corner.anchoredPosition);
        AssertRect(new Rect(1220, 1790, 200, 100), corner.GetScreenRect(), "after the resize");
    }

    [Fact]
    public void A_control_tweened_to_another_controls_world_position_lands_on_it_and_fades()
    {
        RectTransform counter = null!;
        Image coin = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            var panel = Box(root, "reward", new(0.5f, 0f), new(0.5f, 0f), new(0.5f), new(0, 500), new(600, 400));
            coin = Centered(panel.transform, "coin", new(150, -150), new(60, 60)).gameObject.AddComponent<Image>();
            counter = Box(root, "gold counter", new(0f, 1f), new(0f, 1f), new(0.5f), new(120, -80), new(200, 80));
        });
        // The screen shrinks to half size after the build, and a step lets the canvas follow
        // before the counter's position is read as the tween's target. Read earlier, it would be
        // in pixels of the old screen.
        _host.World.ScreenWidth = 540;
        _host.World.ScreenHeight = 960;
        _host.Step();
        Tween.Move(coin.gameObject, counter.transform.position, 0.8f);
        Tween.Alpha(coin.gameObject, 0.2f, 0.8f);
        _host.StepSeconds(1f);
        // The counter's pivot is at (120, 1840) in canvas units, which is pixel (60, 920). The
        // coin of 60 units is 30 pixels wide there, so its corner is at (45, 905).
        AssertRect(new Rect(45, 905, 30, 30), coin.rectTransform.GetScreenRect(), "on the counter's pivot, at half scale");
        Assert.Equal(0.2f, coin.color.a, 3);
    }

    [Fact]
    public void A_template_copy_keeps_its_anchored_position_under_a_new_parent_and_has_its_own_listeners()
    {
        var clicks = new List<string>();
        var template = GameObject.CreateTemplate("row");
        var rowRect = template.AddComponent<RectTransform>();
        // With anchors and pivot at the top left, the row's position counts from the parent's
        // top-left corner to its own.
        rowRect.anchorMin = rowRect.anchorMax = rowRect.pivot = new Vector2(0f, 1f);
        rowRect.sizeDelta = new Vector2(300, 100);
        rowRect.anchoredPosition = new Vector2(10, -20);
        var templateButton = template.AddComponent<Button>();
        // This listener is added before the copy is made, so the copy brings it along.
        templateButton.onClick.AddListener(() => clicks.Add("shared"));
        Button copy = null!;
        _host.Build("ui", () =>
        {
            var list = Centered(NewCanvas().transform, "list", Vector2.Zero, new(600, 800));
            copy = GameObject.Instantiate(template, list.transform).GetComponent<Button>()!;
        });
        copy.onClick.AddListener(() => clicks.Add("copy only"));
        // The listener added to the copy must not appear on the template, so the template still
        // has one.
        Assert.Equal(1, templateButton.onClick.listenerCount);
        // The list's top left is at (240, 1360). The row starts 10 to the right and 20 below, and
        // its height of 100 puts the lower edge at 1240.
        AssertRect(new Rect(250, 1240, 300, 100), copy.rectTransform.GetScreenRect(), "row under the list's top-left");
        _host.Tap(copy.rectTransform.GetScreenRect().center);
        Assert.Equal(["shared", "copy only"], clicks);
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_position_or_when_asked_the_place_on_screen()
    {
        RectTransform target = null!, kept = null!, moved = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            var source = Box(root, "source", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200));
            target = Box(root, "target", new(1f), new(1f), new(1f), new(-100, -100), new(200, 200));
            kept = Box(source.transform, "kept", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50));
            moved = Box(source.transform, "moved", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50));
        });
        // With worldPositionStays false the offset of (10, 10) is kept and counted from the new
        // parent, whose lower left is at (780, 1620). The plain call below keeps the place on the
        // screen and works out a new offset.
        kept.transform.SetParent(target.transform, worldPositionStays: false);
        moved.transform.SetParent(target.transform);
        _host.Step();
        Assert.Equal(new Vector2(10, 10), kept.anchoredPosition);
        AssertRect(new Rect(790, 1630, 50, 50), kept.GetScreenRect(), "laid out in the new parent");
        AssertRect(new Rect(110, 110, 50, 50), moved.GetScreenRect(), "left where it was on screen");
    }

    // ---- pointer ----

    [Theory]
    [InlineData("pressed and released on it", 1)]
    [InlineData("released elsewhere", 0)]
    [InlineData("pressed elsewhere, released on it", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("hidden", 0)]
    [InlineData("hidden between press and release", 0)]
    [InlineData("under a group that is not interactable", 0)]
    public void A_button_clicks_only_on_a_press_and_release_over_it_while_usable(string situation, int expectedClicks)
    {
        var clicks = new List<string>();
        Button button = null!;
        CanvasGroup group = null!;
        _host.Build("ui", () =>
        {
            var panel = Centered(NewCanvas().transform, "panel", Vector2.Zero, new(1080, 1920));
            group = panel.gameObject.AddComponent<CanvasGroup>();
            button = NewButton(panel.transform, "play", new(0, -600), new(300, 120), clicks);
        });
        var on = button.rectTransform.GetScreenRect().center;
        // This point lies over the panel but far from the button. The panel has no graphic, so
        // nothing there takes the pointer.
        var off = new Vector2(100, 1800);
        switch (situation)
        {
            // These three states are set before the press; hiding between press and release
            // happens further down, after the press has been processed.
            case "not interactable": button.interactable = false; break;
            case "hidden": button.gameObject.SetActive(false); break;
            case "under a group that is not interactable": group.interactable = false; break;
        }
        // Press, move and release are stepped one at a time. Put into a single frame they would
        // leave no moment in which to hide the button or move off it.
        _host.Press(situation == "pressed elsewhere, released on it" ? off : on);
        _host.Step();
        if (situation == "hidden between press and release") button.gameObject.SetActive(false);
        _host.MoveTo(situation == "released elsewhere" ? off : on);
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.Equal(expectedClicks, clicks.Count);
        // This holds for all seven situations, including the ones in which the button was pressed
        // and then hidden or left.
        Assert.False(button.isPressed, "no button stays pressed after the release");
    }

    [Fact]
    public void The_topmost_control_gets_the_click()
    {
        var clicks = new List<string>();
        Button below = null!, above = null!, onTopCanvas = null!, labelled = null!;
        _host.Build("ui", () =>
        {
            // The top canvas is made first and given the higher sorting order, so its win cannot
            // come from having been created later.
            var top = NewCanvas("top");
            top.sortingOrder = 5;
            var main = NewCanvas("main").transform;
            below = NewButton(main, "below", new(0, 0), new(300, 300), clicks);
            above = NewButton(main, "above", new(100, 0), new(300, 300), clicks);
            onTopCanvas = NewButton(top.transform, "on top canvas", new(0, 500), new(300, 300), clicks);
            NewButton(main, "under the top canvas", new(0, 500), new(300, 300), clicks);
            labelled = NewButton(main, "labelled", new(0, -500), new(300, 300), clicks);
            // The label has no click handler of its own and covers the middle of its button, which
            // is where the tap lands.
            Centered(labelled.transform, "label", Vector2.Zero, new(200, 80)).gameObject.AddComponent<Text>().text = "Play";
        });
        _host.Tap(new Vector2(590, 960)); // where below and above overlap: above is the later sibling
        _host.Tap(new Vector2(400, 960)); // only below
        _host.Tap(new Vector2(540, 1460)); // a higher sorting order wins, though made earlier
        _host.Tap(new Vector2(540, 460)); // on the button's label: the press goes up to the button
        Assert.Equal(["above", "below", "on top canvas", "labelled"], clicks);
        // The hit test is asked directly as well, since a recorded click alone does not show which
        // object was found at the point.
        Assert.Same(above.gameObject, _host.World.Ui.HitTest(new Vector2(590, 960)));
        Assert.Same(onTopCanvas.gameObject, _host.World.Ui.HitTest(new Vector2(540, 1460)));
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_over_something_that_takes_it()
    {
        CanvasGroup overlay = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            NewButton(root, "button", new(0, -600), new(300, 120), new List<string>());
            // The three controls stand one above the other: the button at y 360, this picture at
            // 960 and the faded image at 1560. The picture is drawn but opts out of pointer hits.
            Centered(root, "picture", new(0, 0), new(300, 300)).gameObject.AddComponent<Image>().raycastTarget = false;
            var fade = Centered(root, "fade", new(0, 600), new(300, 300));
            fade.gameObject.AddComponent<Image>();
            overlay = fade.gameObject.AddComponent<CanvasGroup>();
        });
        // The move is followed by a step so that the answer belongs to the new position and not to
        // the frame before.
        bool OverAt(float x, float y)
        {
            _host.MoveTo(new Vector2(x, y));
            _host.Step();
            return EventSystem.IsPointerOverGameObject();
        }
        Assert.True(OverAt(540, 360), "over the button");
        Assert.False(OverAt(540, 1800), "over empty space");
        Assert.False(OverAt(540, 960), "over an image that is not a raycast target");
        Assert.True(OverAt(540, 1560), "over an image");
        // The image remains a raycast target itself; the group above it is enough to let the
        // pointer through.
        overlay.blocksRaycasts = false;
        Assert.False(OverAt(540, 1560), "over an image of a group that lets the pointer through");
    }

    // ---- images ----

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 200, 100, 200)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 400, 200, 100, 200)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 200, 400, 100)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 300, 400, 100)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 100, 200, 400, 200)] // clamped to full
    [InlineData(FillMethod.Horizontal, 0, -1f, 100, 200, 0, 200)] // clamped to empty
    [InlineData(FillMethod.Radial360, 0, 0.3f, 100, 200, 400, 200)] // the host cuts the pie
    public void A_filled_image_shows_its_share_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float width, float height)
    {
        Image bar = null!;
        _host.Build("ui", () =>
        {
            var rt = Box(NewCanvas().transform, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(400, 200));
            bar = rt.gameObject.AddComponent<Image>();
            bar.type = ImageType.Filled;
            bar.fillMethod = method;
            bar.fillOrigin = origin;
            // For a horizontal fill of 0.25, 100 of the 400 units show: from x 100 with origin 0,
            // or from 500 - 100 = 400 with origin 1. Vertical fills work the same from the bottom
            // or the top. Amounts outside 0 to 1 count as the nearest end.
            bar.fillAmount = amount;
        });
        AssertRect(new Rect(x, y, width, height), bar.FilledPart(bar.rectTransform.GetScreenRect()), $"{method} from {origin} at {amount}");
    }

    [Fact]
    public void The_draw_list_follows_sorting_order_and_siblings_with_groups_tints_and_masks_applied()
    {
        Image back = null!, front = null!, masked = null!, overlay = null!;
        Button button = null!;
        _host.Build("ui", () =>
        {
            // The canvas to be drawn last is again built first, so the order of the list has to
            // come from sortingOrder.
            var top = NewCanvas("top");
            top.sortingOrder = 1;
            overlay = Centered(top.transform, "overlay", Vector2.Zero, new(100, 100)).gameObject.AddComponent<Image>();
            var main = NewCanvas("main").transform;
            var panel = Centered(main, "panel", Vector2.Zero, new(400, 400));
            // The group fades everything under the panel, the panel's own image included, so the
            // first entry has half its alpha.
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            panel.gameObject.AddComponent<RectMask2D>();
            back = panel.gameObject.AddComponent<Image>();
            // The child spans x 640 to 1040 while the panel ends at 740, so it sticks out and
            // needs the panel's mask. The draw item gets the panel's rectangle as its clip and is
            // not cut itself.
            masked = Centered(panel.transform, "masked", new(300, 0), new(400, 100)).gameObject.AddComponent<Image>();
            front = Centered(main, "front", Vector2.Zero, new(50, 50)).gameObject.AddComponent<Image>();
            button = front.gameObject.AddComponent<Button>();
            Centered(main, "hidden", Vector2.Zero, new(50, 50)).gameObject.AddComponent<Image>().gameObject.SetActive(false);
        });
        button.interactable = false;
        var items = new List<UiDrawItem>();
        _host.World.Ui.CollectDrawList(items);
        // A parent comes before its children and an earlier sibling before a later one; the hidden
        // image is missing altogether.
        Assert.Equal(new Graphic[] { back, masked, front, overlay }, items.Select(i => i.graphic));
        Assert.Equal(0.5f, items[0].color.a, 3);
        AssertRect(new Rect(340, 760, 400, 400), items[1].clip, "clipped to the panel");
        // The button and the image share an object, and the button's disabled colour reaches the
        // image's entry.
        Assert.Equal(button.disabledColor, items[2].color);
        // An entry without a mask carries the whole screen as its clip.
        AssertRect(new Rect(0, 0, 1080, 1920), items[3].clip, "unclipped");
    }

    // ---- scroll views ----

    [Fact]
    public void A_drag_on_a_scroll_view_moves_its_content_with_the_pointer_and_stops_at_the_end()
    {
        _host.World.ScreenWidth = 540;
        _host.World.ScreenHeight = 960; // half scale: a pixel is two canvas units
        var events = new List<string>();
        var clicks = new List<string>();
        ScrollRect scroll = null!;
        RectTransform content = null!;
        _host.Build("ui", () =>
        {
            var view = Centered(NewCanvas().transform, "view", Vector2.Zero, new(400, 400));
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<RectMask2D>();
            // The content is tied to the top edge of the view and as wide as it. Its 1200 units in
            // a view of 400 leave 800 to scroll.
            content = Box(view.transform, "content", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0, 1200));
            // The row lies under the point pressed below, so the drag starts on a button. The
            // empty click list at the end shows that a drag takes the press away from it.
            var row = Box(content.transform, "row", new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0, -150), new(300, 100));
            row.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add("row"));
            scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.horizontal = false;
            // Without inertia the content stops where the pointer leaves it, so the positions can
            // be compared exactly.
            scroll.inertia = false;
            scroll.onBeginDrag.AddListener(() => events.Add("begin"));
            scroll.onEndDrag.AddListener(() => events.Add("end"));
        });
        // A vertical value of 1 is the top of the content and 0 the bottom.
        Assert.Equal(1f, scroll.normalizedPosition.Y, 3);

        var start = new Vector2(270, 480);
        _host.Press(start);
        _host.Step();
        _host.MoveTo(start + new Vector2(0, 5)); // under the drag threshold: still a press
        _host.Step();
        Assert.Empty(events);
        _host.MoveTo(start + new Vector2(0, 100));
        _host.Step();
        // 100 pixels upwards are 200 canvas units at half scale, and the first small move is part
        // of them.
        Assert.Equal(new Vector2(0, 200), content.anchoredPosition);
        _host.MoveTo(start + new Vector2(0, 1000)); // far past the end
        _host.Step();
        _host.Release();
        _host.Step();
        // The pointer's 1000 pixels would be 2000 units, but the content stops at the 800 it has.
        Assert.Equal(new Vector2(0, 800), content.anchoredPosition);
        Assert.Equal(0f, scroll.normalizedPosition.Y, 3);
        Assert.Equal(["begin", "end"], events);

        // Setting the value moves the content too: half of 800 is 400.
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_released_scroll_view_glides_on_and_comes_to_rest()
    {
        ScrollRect scroll = null!;
        RectTransform content = null!;
        _host.Build("ui", () =>
        {
            var view = Centered(NewCanvas().transform, "view", Vector2.Zero, new(400, 400));
            // The content's left edge starts at the view's left edge. With 4000 units in a view of
            // 400 there are 3600 to move to the left, so the glide is not cut short by an end.
            content = Box(view.transform, "content", new(0.5f), new(0.5f), new(0f, 0.5f), new(-200, 0), new(4000, 400));
            scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.vertical = false;
        });
        var start = new Vector2(700, 960);
        _host.Press(start);
        _host.Step();
        // Five moves of 20 pixels, one per frame, give the view a steady speed to carry on with
        // after the release.
        for (var i = 1; i <= 5; i++)
        {
            _host.MoveTo(start - new Vector2(20 * i, 0));
            _host.Step();
        }
        _host.Release();
        _host.Step();
        var atRelease = content.anchoredPosition.X;
        Assert.True(scroll.velocity.X < 0f, "moving left after a drag to the left");
        // The speed has to reach exactly zero within 600 frames and not just become small, or the
        // view would go on moving.
        Assert.True(_host.StepUntil(() => scroll.velocity == Vector2.Zero, 600), "the glide ends");
        Assert.True(content.anchoredPosition.X < atRelease - 50f, $"glided on from {atRelease} to {content.anchoredPosition.X}");
    }

    // ---- text fields ----

    [Fact]
    public void A_text_field_takes_the_focus_on_a_click_and_reports_edits_and_the_end_of_the_edit()
    {
        var changes = new List<string>();
        var ends = new List<string>();
        InputField field = null!, locked = null!;
        Text shown = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            field = Centered(root, "level", new(0, 0), new(400, 100)).gameObject.AddComponent<InputField>();
            shown = Centered(field.transform, "text", Vector2.Zero, new(380, 80)).gameObject.AddComponent<Text>();
            field.textComponent = shown;
            field.onValueChanged.AddListener(changes.Add);
            field.onEndEdit.AddListener(ends.Add);
            locked = Centered(root, "locked", new(0, 300), new(400, 100)).gameObject.AddComponent<InputField>();
            locked.interactable = false;
        });
        var fieldCenter = field.rectTransform.GetScreenRect().center;

        // No field has the focus yet, so this text goes nowhere.
        _host.World.Ui.TypeText("9");
        Assert.Empty(changes);
        _host.Tap(fieldCenter);
        Assert.True(field.isFocused);
        _host.World.Ui.TypeText("12");
        // One call applies its characters in turn: 12, 123, 12, 1, 14. The change is reported once
        // for the whole call, with the result.
        _host.World.Ui.TypeText("3\b\b4");
        Assert.Equal(["12", "14"], changes);
        Assert.Equal("14", shown.text);
        _host.World.Ui.SubmitEdit();
        Assert.False(field.isFocused);
        Assert.Equal(["14"], ends);

        // The field keeps its text between edits, and typing goes on at the end: 14 becomes 140.
        _host.Tap(fieldCenter);
        _host.World.Ui.TypeText("0");
        _host.Tap(new Vector2(540, 1800)); // a press elsewhere ends the edit
        Assert.Equal(["14", "140"], ends);
        Assert.Null(_host.World.Ui.FocusedField);

        // The tap on the locked field comes while no other field has the focus, so nothing else
        // can explain the result.
        _host.Tap(locked.rectTransform.GetScreenRect().center);
        Assert.False(locked.isFocused, "a field that is not interactable takes no focus");

        _host.Tap(fieldCenter);
        _host.World.Ui.TypeText("5");
        // Hiding the field ends the edit at once, without a step, and what was typed is still
        // reported.
        field.gameObject.SetActive(false);
        Assert.Equal(["14", "140", "1405"], ends);
        Assert.False(field.isFocused, "a hidden field loses the focus");
    }

    [Theory]
    [InlineData(true)] // the focus ring on the button
    [InlineData(false)] // the button answers Enter as its shortcut
    public void The_Enter_that_ends_an_edit_presses_no_button_and_the_next_Enter_does(bool focused)
    {
        var clicks = new List<string>();
        InputField field = null!;
        Button go = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            field = Centered(root, "path", new(0, 200), new(400, 100)).gameObject.AddComponent<InputField>();
            go = NewButton(root, "go", new Vector2(0f, -200f), new Vector2(200f, 100f), clicks);
            if (!focused) go.shortcut = Key.Enter;
        });
        _host.Step();
        if (focused)
        {
            // The first arrow takes the top control, the field; the next the button below it.
            PressKey(Key.Down);
            PressKey(Key.Down);
            Assert.Same(go, _host.World.Ui.FocusedControl);
        }
        field.ActivateInputField();
        _host.World.Ui.TypeText("a");

        // The host hands Enter to the field and reports the key down in the same frame.
        _host.World.Ui.SubmitEdit();
        _host.SetKey(Key.Enter, true);
        _host.Step();
        _host.SetKey(Key.Enter, false);
        _host.Step();
        Assert.Empty(clicks);

        _host.SetKey(Key.Enter, true);
        _host.Step();
        Assert.Equal(["go"], clicks);
    }

    [Fact]
    public void An_arrow_reaches_a_text_field_and_Enter_there_starts_the_typing_and_the_keyboards_or_the_pads_Enter_ends_it_without_pressing_a_button()
    {
        var clicks = new List<string>();
        var ends = new List<string>();
        InputField field = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            NewButton(root, "top", new Vector2(0f, 300f), new Vector2(200f, 100f), clicks).shortcut = Key.Enter;
            field = Centered(root, "path", new(0, 0), new(400, 100)).gameObject.AddComponent<InputField>();
            field.onEndEdit.AddListener(ends.Add);
            NewButton(root, "below", new Vector2(0f, -300f), new Vector2(200f, 100f), clicks);
        });
        _host.Step();
        PressKey(Key.Down); // the button Enter would press
        PressKey(Key.Down);
        Assert.Same(field, _host.World.Ui.FocusedControl);
        Assert.Null(_host.World.Ui.FocusedField);
        PressKey(Key.Enter);
        Assert.Same(field, _host.World.Ui.FocusedField);
        Assert.Empty(clicks);
        PressKey(Key.Down); // while typing the arrows stay in the field
        Assert.Same(field, _host.World.Ui.FocusedControl);

        _host.World.Ui.TypeText("ab");
        _host.World.Ui.SubmitEdit();
        PressKey(Key.Enter);
        Assert.Equal(["ab"], ends);
        Assert.Empty(clicks);
        Assert.Null(_host.World.Ui.FocusedField);

        // The pad's main button comes as Enter alone, with no end of the edit from the keyboard: it ends the typing too.
        PressKey(Key.Enter);
        Assert.Same(field, _host.World.Ui.FocusedField);
        _host.World.Ui.TypeText("c");
        PressKey(Key.Enter);
        Assert.Equal(["ab", "abc"], ends);
        Assert.Null(_host.World.Ui.FocusedField);

        PressKey(Key.Down);
        PressKey(Key.Enter);
        Assert.Equal(["below"], clicks);
    }

    // ---- cost ----

    [Fact]
    public void A_frame_of_pointer_work_and_the_draw_walk_allocate_nothing()
    {
        ScrollRect scroll = null!;
        _host.Build("ui", () =>
        {
            for (var c = 0; c < 3; c++)
            {
                var canvas = NewCanvas("canvas " + c);
                // Canvases made later get a lower order, so the draw walk cannot simply follow the
                // order of creation.
                canvas.sortingOrder = 3 - c;
                for (var i = 0; i < 20; i++)
                {
                    var button = NewButton(canvas.transform, "b" + i, new(i * 10, c * 100), new(100, 100), new List<string>());
                    button.gameObject.AddComponent<Image>();
                    Centered(button.transform, "label", Vector2.Zero, new(80, 40)).gameObject.AddComponent<Text>();
                }
            }
            var view = Centered(NewCanvas("list").transform, "view", new(0, -700), new(400, 400));
            scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = Centered(view.transform, "content", Vector2.Zero, new(400, 2000));
        });
        // The 60 buttons have an image and a label each, 120 entries, so the list has room enough
        // and does not grow while it is measured.
        var items = new List<UiDrawItem>(256);
        _host.Press(new Vector2(540, 260)); // a drag on the list, held
        _host.Step();
        _host.MoveTo(new Vector2(540, 400));
        // These frames and the first draw walk are a warm-up: work done only on first use must not
        // count in the measured loop.
        _host.Step(3);
        _host.World.Ui.CollectDrawList(items);

        // The counter covers this thread only, so work on other threads does not disturb it. The
        // drag is still held, which keeps the scroll view's path in the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _host.World.Ui.ProcessInput();
            _host.World.Ui.CollectDrawList(items);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(scroll.isDragging);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("12", true, 64f)]
    [InlineData("123456789", false, 64f)]
    [InlineData("123456789", true, 64f * 220f / (9 * 64f * Text.EstimatedCharacterWidth))]
    [InlineData("12\n123456789", true, 64f * 220f / (9 * 64f * Text.EstimatedCharacterWidth))]
    public void A_best_fit_text_shrinks_only_when_its_widest_line_is_wider_than_its_rectangle(string shown, bool bestFit, float expected)
    {
        // Width grows with the font size, so the fitted size is 64 times 220 over the width at 64.
        // The widest line decides: in the two-line case the nine digits count and the short line
        // does not. Without best fit the size is left alone.
        var text = new Text { text = shown, fontSize = 64f, resizeTextForBestFit = bestFit };
        Assert.Equal(expected, text.FittedFontSize(220f), 3);
    }

    [Fact]
    public void A_shortcut_key_clicks_the_topmost_usable_button_that_has_it_and_not_one_under_a_cover()
    {
        var clicks = new List<string>();
        Button under = null!, disabled = null!;
        GameObject cover = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            under = NewButton(root, "under", new Vector2(-200f, 0f), new Vector2(200f, 100f), clicks);
            under.shortcut = Key.Escape;
            disabled = NewButton(root, "disabled", new Vector2(200f, 0f), new Vector2(200f, 100f), clicks);
            disabled.shortcut = Key.Enter;
            disabled.interactable = false;
            cover = Centered(NewCanvas("Popup").transform, "cover", new Vector2(-200f, 0f), new Vector2(400f, 400f)).gameObject;
            cover.AddComponent<Image>();
        });
        _host.Step();

        PressKey(Key.Escape);
        PressKey(Key.Enter);
        Assert.Empty(clicks);

        cover.SetActive(false);
        // A key held down clicks once.
        _host.SetKey(Key.Escape, true);
        _host.Step(3);
        Assert.Equal(["under"], clicks);
    }

    [Fact]
    public void The_arrows_move_the_focus_to_the_nearest_button_on_their_side_and_Enter_presses_it_but_never_one_under_a_popup()
    {
        var clicks = new List<string>();
        GameObject popup = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            NewButton(root, "top", new Vector2(0f, 300f), new Vector2(200f, 100f), clicks);
            NewButton(root, "play", new Vector2(0f, 0f), new Vector2(200f, 100f), clicks).shortcut = Key.Enter;
            NewButton(root, "right", new Vector2(300f, 40f), new Vector2(200f, 100f), clicks);
            NewButton(root, "farRight", new Vector2(600f, 0f), new Vector2(200f, 100f), clicks);
            NewButton(root, "off", new Vector2(0f, -300f), new Vector2(200f, 100f), clicks).interactable = false;
            popup = Centered(NewCanvas("Popup").transform, "popup", new Vector2(0f, 0f), new Vector2(3000f, 3000f)).gameObject;
            popup.AddComponent<Image>();
            NewButton(popup.transform, "ok", new Vector2(0f, -500f), new Vector2(200f, 100f), clicks);
            popup.SetActive(false);
        });
        _host.Step();

        string? Press(Key key)
        {
            PressKey(key);
            return _host.World.Ui.FocusedControl?.name;
        }

        // The first arrow takes the button Enter would press; then each arrow goes to its side's nearest.
        Assert.Equal("play", Press(Key.Down));
        Assert.Equal("right", Press(Key.Right));
        Assert.Equal("farRight", Press(Key.Right));
        Assert.Equal("farRight", Press(Key.Right));
        Assert.Equal("right", Press(Key.Left));
        Assert.Equal("top", Press(Key.Up));
        Assert.Equal("play", Press(Key.Down));
        Assert.Equal("play", Press(Key.Down)); // the disabled button below is passed over
        Press(Key.Enter);
        Assert.Equal(["play"], clicks);

        // Under a popup only its own buttons are reached, and Enter does not press the one now covered.
        popup.SetActive(true);
        _host.Step();
        Press(Key.Enter);
        Assert.Equal(["play"], clicks);
        Assert.Equal("ok", Press(Key.Up));
        Press(Key.Enter);
        Assert.Equal(["play", "ok"], clicks);

        // While the arrows steer the game they leave the focus alone; a press of the mouse drops it.
        _host.World.Ui.arrowsMoveFocus = false;
        Assert.Equal("ok", Press(Key.Up));
        _host.World.Ui.arrowsMoveFocus = true;
        _host.Tap(new Vector2(10f, 10f));
        Assert.Null(_host.World.Ui.FocusedControl);
    }

    [Theory]
    [InlineData(Key.Enter)] // its own close button, focused, pressed
    [InlineData(Key.Escape)] // the close button's shortcut, the focus elsewhere on the panel
    public void A_panel_opened_from_the_keyboard_gives_the_focus_back_to_the_button_that_opened_it_when_it_closes(Key closeWith)
    {
        var clicks = new List<string>();
        GameObject panel = null!;
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            NewButton(root, "play", new Vector2(0f, 0f), new Vector2(200f, 100f), clicks).shortcut = Key.Enter;
            NewButton(root, "ranking", new Vector2(-300f, 0f), new Vector2(200f, 100f), clicks).onClick.AddListener(() => panel.SetActive(true));
            panel = Centered(NewCanvas("Panel").transform, "panel", Vector2.Zero, new Vector2(3000f, 3000f)).gameObject;
            panel.AddComponent<Image>();
            NewButton(panel.transform, "tab", new Vector2(0f, 300f), new Vector2(200f, 100f), clicks);
            var close = NewButton(panel.transform, "close", new Vector2(0f, -300f), new Vector2(200f, 100f), clicks);
            close.shortcut = Key.Escape;
            close.onClick.AddListener(() => panel.SetActive(false));
            panel.SetActive(false);
        });
        _host.Step();
        PressKey(Key.Down);
        PressKey(Key.Left);
        Assert.Equal("ranking", _host.World.Ui.FocusedControl?.name);
        PressKey(Key.Enter);
        Assert.True(panel.activeSelf);

        PressKey(Key.Up);
        Assert.Equal("tab", _host.World.Ui.FocusedControl?.name);
        if (closeWith == Key.Enter) PressKey(Key.Down);
        PressKey(closeWith);
        Assert.False(panel.activeSelf);
        Assert.Equal("ranking", _host.World.Ui.ShownFocus?.name);

        // Enter opens the panel again rather than pressing the screen's main button.
        PressKey(Key.Enter);
        Assert.True(panel.activeSelf);
        Assert.DoesNotContain("play", clicks);

        // A player who took the mouse on the panel gets no focus back when it closes.
        _host.Tap(new Vector2(10f, 10f));
        PressKey(Key.Escape);
        Assert.False(panel.activeSelf);
        Assert.Null(_host.World.Ui.FocusedControl);
    }

    /// <summary>The title's left column of small buttons beside its wide play button, mode buttons above, a small button to its right.</summary>
    [Theory]
    [InlineData("ranking", Key.Right, "play")] // not the wider button below, whose middle is a little further right
    [InlineData("share", Key.Right, "play")] // not the mode button up and to the right
    [InlineData("upgrades", Key.Up, "ranking")]
    [InlineData("endless", Key.Down, "share")]
    [InlineData("play", Key.Left, "share")]
    [InlineData("play", Key.Right, "cannons")] // the small button straight beside it, not the nearer mode button up to the right
    public void An_arrow_goes_to_a_button_on_its_way_before_one_that_lies_more_across_it(string from, Key key, string expected)
    {
        var clicks = new List<string>();
        _host.Build("ui", () =>
        {
            var root = NewCanvas().transform;
            (string name, Vector2 centre, Vector2 size)[] layout =
            [
                ("endless", new(-330f, 170f), new(300f, 100f)),
                ("share", new(-430f, 10f), new(180f, 84f)),
                ("ranking", new(-430f, -120f), new(180f, 80f)),
                ("upgrades", new(-400f, -290f), new(210f, 120f)),
                ("play", new(0f, 10f), new(630f, 130f)),
                ("online", new(330f, 170f), new(300f, 100f)),
                ("cannons", new(470f, 10f), new(120f, 110f)),
            ];
            foreach (var (name, centre, size) in layout)
                NewButton(root, name, centre, size, clicks).shortcut = name == from ? Key.Enter : Key.None;
        });
        _host.Step();
        PressKey(Key.Down);
        PressKey(key);
        Assert.Equal(expected, _host.World.Ui.FocusedControl?.name);
    }
}
