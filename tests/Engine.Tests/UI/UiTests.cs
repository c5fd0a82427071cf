/*
 * Checks the engine's UI through a HeadlessHost: rectangle maths, canvas scaling, hit testing,
 * pointer events, widgets, scrolling and layout. A test builds a canvas and an event system, adds
 * elements to it, queues mouse, finger or key input on the host, and calls Step so that the event
 * system delivers it. Geometry, hit tests and property setters are read straight after the change,
 * with no Step between. Positions have their origin at the bottom left with y growing upwards, and
 * on the default 1080 × 1920 window one canvas unit is one pixel. PointerProbe records the events
 * that reach an object, so that tests can compare their exact order.
 */
using System.Numerics;

namespace Gloop.Engine.Tests;

/// <summary>Counts the pointer events it gets.</summary>
public class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// One entry per event in order of arrival. Tests compare the whole list, so an extra, missing
    /// or reordered event fails them; clear it before starting a second gesture.
    /// </summary>
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begindrag");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("enddrag");
    /// <summary>
    /// The vertical wheel amount becomes part of the entry, so one notch up is recorded as
    /// "scroll1".
    /// </summary>
    public void OnScroll(PointerEventData e, Vector2 wheel) => Events.Add("scroll" + wheel.Y);
}

public class UiTests
{
    /// <summary>A 1080 × 1920 canvas on a window of the given size with an event system.</summary>
    internal static (HeadlessHost host, GameObject canvas) Ui(int w = 1080, int h = 1920)
    {
        // The host comes first. The objects made after it are not handed to it, so they meet it
        // through state the engine shares.
        var host = new HeadlessHost(w, h);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        return (host, canvas);
    }

    /// <summary>
    /// Makes an element pinned to one anchor point with its pivot at its centre, so offset is the
    /// distance from the anchor to the element's middle. The Image is what lets the pointer hit it;
    /// pass image: false for a plain layout container.
    /// </summary>
    internal static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, bool image = true)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(anchor, size, offset, new Vector2(0.5f, 0.5f));
        if (image) go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// On each axis the size is sizeDelta plus the anchor span times the canvas size, and the pivot
    /// sits at its share of that span plus the anchored position. For the stretched row: width 1080
    /// - 40 = 1040, pivot at x 540, so the left edge is 540 - 520 = 20. For the top bar: the top
    /// edge is 1920 - 30 = 1890, so y is 1890 - 200 = 1690.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta → rect in canvas units (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 970f, 1850f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -100f, 20f, 50f, 1040f, 1820f)]     // stretched with insets
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -30f, 0f, 200f, 0f, 1690f, 1080f, 200f)]       // a top bar
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 0f, 300f, 80f, 390f, 0f, 300f, 80f)]       // bottom centre
    public void RectanglesFollowAnchorsPivotPositionAndSize(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float ax, float ay, float sx, float sy, float x, float y, float w, float h)
    {
        var (_, canvas) = Ui();
        var go = GameObject.CreateUI("r", canvas.transform);
        var rt = go.rectTransform!;
        rt.anchorMin = new(aminx, aminy); rt.anchorMax = new(amaxx, amaxy); rt.pivot = new(px, py);
        rt.anchoredPosition = new(ax, ay); rt.sizeDelta = new(sx, sy);
        var r = rt.CanvasRect();
        Assert.Equal(x, r.x, 2); Assert.Equal(y, r.y, 2); Assert.Equal(w, r.width, 2); Assert.Equal(h, r.height, 2);
    }

    [Fact]
    public void ChildRectanglesAreInsideTheirParentsAndScaleAboutThePivot()
    {
        var (_, canvas) = Ui();
        var panel = Box("panel", canvas.transform, new(0.5f, 0.5f), new(400, 400), Vector2.Zero); // 340..740, 760..1160
        var child = GameObject.CreateUI("child", panel.transform);
        // Anchor and pivot both at (0, 0) put the child's bottom left corner on the panel's, so
        // its position shows directly where the parent's corner went.
        child.rectTransform!.Place(new(0, 0), new(100, 100), Vector2.Zero, new(0, 0));
        var r = child.rectTransform!.CanvasRect();
        Assert.Equal(340, r.x, 2); Assert.Equal(760, r.y, 2);
        // The panel's corner is 200 from its centre on both axes, and half of that gives 540 - 100
        // = 440 and 960 - 100 = 860. A scale applied twice along the parent chain would give other
        // numbers.
        panel.transform.localScale = new(0.5f, 0.5f, 1);
        r = child.rectTransform!.CanvasRect();
        // Half size about the panel's centre (540, 960): the corner moves halfway there, once.
        Assert.Equal(440, r.x, 2); Assert.Equal(860, r.y, 2); Assert.Equal(50, r.width, 2);
        // The child grows about its own pivot, its bottom left corner, so x stays at 440. Its
        // width is 100 × 2 × 0.5 = 100.
        child.transform.localScale = new(2, 2, 1);
        r = child.rectTransform!.CanvasRect();
        Assert.Equal(440, r.x, 2); Assert.Equal(100, r.width, 2);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(2160, 3840, 2f)]
    public void TheCanvasScalesFromTheReferenceResolution(int w, int h, float k)
    {
        var (_, canvas) = Ui(w, h);
        Assert.Equal(k, canvas.GetComponent<Canvas>()!.scaleFactor, 4);
        // Anchored to the top right corner and moved back by half its size, the box touches both
        // edges. At scale 0.5 it is 100 pixels wide and starts at 540 - 100 = 440.
        var b = Box("b", canvas.transform, new(1, 1), new(200, 100), new(-100, -50));
        var sr = b.rectTransform!.ScreenRect();
        Assert.Equal(w - 200 * k, sr.x, 1); Assert.Equal(h - 100 * k, sr.y, 1); Assert.Equal(200 * k, sr.width, 1);
    }

    [Fact]
    public void OnAWideWindowTheScaleBlendsWidthAndHeight()
    {
        var (_, canvas) = Ui(1920, 1080);
        // Geometric mean of 1920/1080 and 1080/1920 is 1.
        Assert.Equal(1f, canvas.GetComponent<Canvas>()!.scaleFactor, 4);
        // The canvas size is the window divided by the scale, so a wide window gives a wide canvas
        // and not the reference 1080 × 1920.
        Assert.Equal(new Vector2(1920, 1080), canvas.GetComponent<Canvas>()!.CanvasSize);
    }

    [Fact]
    public void HitTestingFindsTheTopmostElementAndSkipsHiddenOnes()
    {
        // The scale is 0.5 here and hit tests take screen pixels: back covers x 70..470 and front
        // x 220..320.
        var (host, canvas) = Ui(540, 960);
        var back = Box("back", canvas.transform, new(0.5f, 0.5f), new(800, 800), Vector2.Zero);
        var front = Box("front", canvas.transform, new(0.5f, 0.5f), new(200, 200), Vector2.Zero);
        var label = GameObject.CreateUI("label", front.transform);
        label.AddComponent<Text>(); // texts do not catch the pointer by default
        var centre = new Vector2(270, 480);
        var offCentre = new Vector2(270 + 150, 480); // inside back only (back is 400 px wide on this window)
        Assert.Same(front, UIRaycaster.Topmost(centre)!.gameObject);
        Assert.Same(back, UIRaycaster.Topmost(offCentre)!.gameObject);
        Assert.Null(UIRaycaster.Topmost(new Vector2(5, 5)));
        // Sibling order decides what is on top within a canvas, and a change to it counts at the
        // next query without a Step.
        front.transform.SetAsFirstSibling(); // now drawn first, below back
        Assert.Same(back, UIRaycaster.Topmost(centre)!.gameObject);
        front.transform.SetAsLastSibling();
        front.SetActive(false);
        Assert.Same(back, UIRaycaster.Topmost(centre)!.gameObject);
        // With raycastTarget off the image stays enabled but the pointer passes through it. Front
        // is still inactive, so nothing is left to hit.
        back.GetComponent<Image>()!.raycastTarget = false;
        Assert.Null(UIRaycaster.Topmost(centre));
        back.GetComponent<Image>()!.raycastTarget = true;
        back.GetComponent<Image>()!.enabled = false;
        Assert.Null(UIRaycaster.Topmost(centre));
        // Back can be hit again from here, so the false result below comes from the inactive
        // canvas alone.
        back.GetComponent<Image>()!.enabled = true;
        canvas.SetActive(false);
        Assert.False(EventSystem.IsPointerOverUI(offCentre));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFingerThatGoesDownOnTheUiStartedOverItWhileAnEventSystemRuns(bool running)
    {
        var host = new HeadlessHost(540, 960);
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        // Disabled before any finger goes down, because the mark is decided when the touch is
        // processed in the Step below.
        if (!running) events.enabled = false;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Box("panel", canvas.transform, new(0.5f, 0.5f), new(200, 200), Vector2.Zero);
        host.FingerDown(1, 270, 480);
        host.FingerDown(2, 10, 10);
        host.Step(1, 1f / 60f);
        // Fingers are looked up by position, and Single throws unless exactly one matches. The
        // panel covers 220..320 by 430..530 pixels, so the first finger is on it and the second is
        // not; the second must stay unmarked in both cases.
        Assert.Equal(running, Input.fingers.Single(f => f.ScreenPosition == new Vector2(270, 480)).StartedOverGui);
        Assert.False(Input.fingers.Single(f => f.ScreenPosition == new Vector2(10, 10)).StartedOverGui);
    }

    [Fact]
    public void AHigherSortingOrderCanvasIsOnTop()
    {
        var (host, low) = Ui();
        var high = GameObject.CreateUI("Popup");
        // The low canvas keeps its default order, which lies between the 10 set here and the -1
        // set later, so the two canvases swap places.
        high.AddComponent<Canvas>().sortingOrder = 10;
        var under = Box("under", low.transform, new(0.5f, 0.5f), new(300, 300), Vector2.Zero);
        var over = Box("over", high.transform, new(0.5f, 0.5f), new(300, 300), Vector2.Zero);
        Assert.Same(over, UIRaycaster.Topmost(new(540, 960))!.gameObject);
        high.GetComponent<Canvas>()!.sortingOrder = -1;
        Assert.Same(under, UIRaycaster.Topmost(new(540, 960))!.gameObject);
    }

    [Fact]
    public void ClickGoesToTheFirstHandlingAncestorOnlyWhenReleasedOverIt()
    {
        var (host, canvas) = Ui();
        var panel = Box("panel", canvas.transform, new(0.5f, 0.5f), new(600, 600), Vector2.Zero);
        var probe = panel.AddComponent<PointerProbe>();
        // The icon has an Image and so takes the hit, but it handles no events. They go up its
        // parents to the first object that does, the panel.
        var icon = Box("icon", panel.transform, new(0.5f, 0.5f), new(100, 100), Vector2.Zero);
        host.Click(540, 960); // on the icon, which has no handler: bubbles to the panel
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.Events);
        probe.Events.Clear();

        // Pressed on the panel, released outside: no click.
        host.MouseMove(540, 960); host.MouseButton(0, true); host.Step();
        host.MouseMove(10, 10); host.Step(); // moved off (a drag begins too)
        host.MouseButton(0, false); host.Step();
        Assert.DoesNotContain("click", probe.Events);
        // The release goes to the object that took the press, even though the pointer is now over
        // bare canvas at (10, 10).
        Assert.Contains("up", probe.Events);
        Assert.Contains("exit", probe.Events);
    }

    [Fact]
    public void DragSendsBeginDragDragAndEndDragAndCancelsTheClick()
    {
        var (host, canvas) = Ui();
        var panel = Box("panel", canvas.transform, new(0.5f, 0.5f), new(600, 600), Vector2.Zero);
        var probe = panel.AddComponent<PointerProbe>();
        host.FingerDown(1, 540, 960); host.Step();
        // A move of 5 pixels is still a press. The next one, 60 pixels from the start, is enough
        // to turn it into a drag.
        host.FingerMove(1, 545, 960); host.Step(); // under the threshold
        Assert.DoesNotContain("begindrag", probe.Events);
        host.FingerMove(1, 600, 960); host.Step();
        host.FingerMove(1, 650, 960); host.Step();
        host.FingerUp(1); host.Step();
        host.Step();
        // The move that starts the drag also sends the first "drag", hence two for two moves. The
        // finger lifts at x 650, still inside the panel's 240..840, so the missing click is due to
        // the drag and not to where it ended. "exit" comes last because a lifted finger no longer
        // hovers.
        Assert.Equal(new[] { "enter", "down", "begindrag", "drag", "drag", "up", "enddrag", "exit" }, probe.Events);
    }

    [Fact]
    public void FingersAreMarkedAsStartedOverTheUi()
    {
        var (host, canvas) = Ui();
        Box("button", canvas.transform, new(0.5f, 0.5f), new(200, 200), Vector2.Zero);
        host.FingerDown(1, 540, 960);
        host.FingerDown(2, 100, 100);
        host.Step();
        // Sorted by x so that the indexes do not depend on the order in which the fingers are
        // reported: 0 is the one at 100, 1 the one on the button.
        var f = Input.fingers.OrderBy(x => x.ScreenPosition.X).ToArray();
        Assert.False(f[0].StartedOverGui);
        Assert.True(f[1].StartedOverGui);
        // Without an argument one finger on the UI is enough, although the other is on bare
        // canvas.
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void TheMouseHoverSendsEnterAndExitAndTheWheelScrolls()
    {
        var (host, canvas) = Ui();
        var panel = Box("panel", canvas.transform, new(0.5f, 0.5f), new(600, 600), Vector2.Zero);
        var probe = panel.AddComponent<PointerProbe>();
        host.MouseMove(540, 960); host.Step();
        Assert.True(EventSystem.current!.IsPointerOverGameObject(-1));
        // The wheel needs its own Step while the mouse is still on the panel, since the scroll
        // goes to what lies under the pointer.
        host.Wheel(1); host.Step();
        host.MouseMove(5, 5); host.Step();
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
        Assert.Equal(new[] { "enter", "scroll1", "exit" }, probe.Events);
    }

    [Fact]
    public void AButtonClicksWithAPressedTintAndStopsWhenHiddenOrNotInteractable()
    {
        var (host, canvas) = Ui();
        var go = Box("Play", canvas.transform, new(0.5f, 0.5f), new(300, 120), Vector2.Zero);
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var image = go.GetComponent<Image>()!;

        // The tint is checked between press and release, so the button must change it on the press
        // itself.
        host.MouseMove(540, 960); host.MouseButton(0, true); host.Step();
        Assert.Equal(button.pressedColor, image.tint);
        host.MouseButton(0, false); host.Step();
        Assert.Equal(Color.white, image.tint);
        Assert.Equal(1, clicks);

        button.interactable = false;
        // The setter changes the tint at once; no Step runs between the two lines.
        Assert.Equal(button.disabledColor, image.tint);
        host.Click(540, 960);
        Assert.Equal(1, clicks);

        // Interactable again before it is hidden, so that the missing click below can come only
        // from the object being inactive.
        button.interactable = true;
        go.SetActive(false);
        host.Click(540, 960);
        Assert.Equal(1, clicks);
        go.SetActive(true);
        host.Click(540, 960);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AButtonAddedBeforeItsImageStillTintsIt()
    {
        var (host, canvas) = Ui();
        var go = GameObject.CreateUI("Play", canvas.transform);
        go.rectTransform!.sizeDelta = new(300, 120);
        // No Image exists yet when the button is added, so the button cannot settle on its image
        // at that moment and must find it later.
        var button = go.AddComponent<Button>();
        var image = go.AddComponent<Image>();
        button.interactable = false;
        Assert.Equal(button.disabledColor, image.tint);
    }

    [Fact]
    public void AButtonCoveredByAnotherElementGetsNoClick()
    {
        var (host, canvas) = Ui();
        var go = Box("Play", canvas.transform, new(0.5f, 0.5f), new(300, 120), Vector2.Zero);
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Made after the button, so it is the later sibling and on top. It handles no clicks
        // itself, yet it still blocks them: an unhandled event goes up to parents, not across to a
        // sibling underneath.
        var cover = Box("Cover", canvas.transform, new(0.5f, 0.5f), new(1080, 1920), Vector2.Zero);
        host.Click(540, 960);
        Assert.Equal(0, clicks);
        cover.SetActive(false);
        host.Click(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersRun()
    {
        var (host, canvas) = Ui();
        var go = Box("Play", canvas.transform, new(0.5f, 0.5f), new(300, 120), Vector2.Zero);
        var b = go.AddComponent<Button>();
        int n = 0;
        // The failing listener is added first, so the count reaches 1 only if the calls go on
        // after the exception.
        b.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        b.onClick.AddListener(() => n++);
        host.Click(540, 960);
        Assert.Equal(1, n);
        Assert.True(host.Logged("listener broke", LogLevel.Error));
    }

    /// <summary>
    /// Builds a slider 1000 units wide around the canvas centre, so on the default window a press
    /// at x gives the share (x - 40) / 1000 of its range.
    /// </summary>
    static Slider MakeSlider(Transform canvas)
    {
        var go = Box("Slider", canvas, new(0.5f, 0.5f), new(1000, 60), Vector2.Zero); // x 40..1040
        var s = go.AddComponent<Slider>();
        var fillArea = GameObject.CreateUI("Fill Area", go.transform);
        fillArea.rectTransform!.Stretch();
        var fill = GameObject.CreateUI("Fill", fillArea.transform);
        // The fill lies over the track and would otherwise take the hits there.
        fill.AddComponent<Image>().raycastTarget = false;
        s.fillRect = fill.rectTransform;
        // With no size of its own the fill is sized by its anchors alone, and the slider moves
        // anchorMax.X to show the value.
        fill.rectTransform!.sizeDelta = Vector2.Zero;
        return s;
    }

    [Fact]
    public void ASliderFollowsPressAndDragAndReportsItsValue()
    {
        var (host, canvas) = Ui();
        var s = MakeSlider(canvas.transform);
        s.minValue = 0; s.maxValue = 10;
        var seen = new List<float>();
        // Added after the range is set, so the list holds only what happens from here on.
        s.onValueChanged.AddListener(seen.Add);
        // 250 of 1000 units is a quarter of the track, so the press alone, before any drag, gives
        // 0.25 × 10 = 2.5.
        host.FingerDown(1, 40 + 250, 960); host.Step();
        Assert.Equal(2.5f, s.value, 3);
        Assert.Equal(0.25f, s.fillRect!.anchorMax.X, 3);
        host.FingerMove(1, 40 + 750, 960); host.Step();
        host.FingerMove(1, 2000, 960); host.Step(); // past the end: clamped
        host.FingerUp(1); host.Step();
        Assert.Equal(10f, s.value);
        // One report for each changed value: the release after the clamped move adds none.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen.Select(v => MathF.Round(v, 3)));
        s.wholeNumbers = true;
        s.value = 3.4f;
        Assert.Equal(3f, s.value);
        s.SetValueWithoutNotify(5);
        // Three reports came from the finger and one from 3.4 rounded to 3. Setting 5 without
        // notice adds none.
        Assert.Equal(4, seen.Count);
        // NaN cannot be clamped into a range, so the setter must drop it and keep the 5.
        s.value = float.NaN;
        Assert.Equal(5f, s.value);
    }

    [Fact]
    public void ATogglePairInAGroupKeepsOneOn()
    {
        var (host, canvas) = Ui();
        var group = canvas.AddComponent<ToggleGroup>();
        // The anchors put the centres of A and B at x 270 and 810, each 200 wide, so a click at
        // 810 reaches B alone.
        var a = Box("A", canvas.transform, new(0.25f, 0.5f), new(200, 200), Vector2.Zero).AddComponent<Toggle>();
        var b = Box("B", canvas.transform, new(0.75f, 0.5f), new(200, 200), Vector2.Zero).AddComponent<Toggle>();
        var check = GameObject.CreateUI("check", a.transform).AddComponent<Image>();
        a.graphic = check;
        a.group = group; b.group = group;
        // Set before the listeners are added, so the list of changes holds only what the clicks
        // cause.
        a.isOn = true;
        Assert.True(check.enabled);
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        host.Click(810, 960); // B
        Assert.True(b.isOn); Assert.False(a.isOn);
        Assert.False(check.enabled);
        host.Click(810, 960); // clicking the one that is on leaves it on
        Assert.True(b.isOn);
        // The old toggle reports off before the new one reports on, and the second click on B
        // reports nothing.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);
        group.allowSwitchOff = true;
        host.Click(810, 960);
        Assert.False(b.isOn);
    }

    /// <summary>
    /// Builds a vertical list 600 × 1000 in the middle of the canvas, with rows 190 high and 10
    /// apart. It can scroll by the content's height less 1000.
    /// </summary>
    static (ScrollRect sr, RectTransform content) MakeScroll(Transform canvas, int rows)
    {
        var view = Box("Scroll View", canvas, new(0.5f, 0.5f), new(600, 1000), Vector2.Zero); // y 460..1460
        var sr = view.AddComponent<ScrollRect>();
        sr.horizontal = false;
        var content = GameObject.CreateUI("Content", view.transform).rectTransform!;
        // The content hangs from the view's top edge by its own top edge, so anchoredPosition.Y is
        // how far the list has scrolled: 0 at the top, growing as lower rows come into view.
        content.anchorMin = new(0, 1); content.anchorMax = new(1, 1); content.pivot = new(0.5f, 1);
        content.sizeDelta = new(0, 0);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10; layout.fitContent = true;
        for (int i = 0; i < rows; i++)
        {
            var row = GameObject.CreateUI("Row" + i, content);
            row.AddComponent<Image>();
            row.rectTransform!.sizeDelta = new(0, 190);
        }
        // Run by hand so that fitContent gives the content its height before the scroll view
        // receives it. Without this the height would stay at the 0 set above until a later layout.
        layout.LayoutNow();
        sr.content = content;
        return (sr, content);
    }

    /// <summary>A list inside a list (the settings panel's sound rows, made later by a worker): when the inner list
    /// grows, the rows after it move down in the same frame instead of lying over it until the next.</summary>
    [Fact]
    public void AnInnerListThatGrowsMovesTheRowsAfterItInTheSameFrame()
    {
        var (host, canvas) = Ui();
        var outer = GameObject.CreateUI("Outer", canvas.transform).rectTransform!;
        outer.anchorMin = new(0, 1); outer.anchorMax = new(1, 1); outer.pivot = new(0.5f, 1); outer.sizeDelta = new(0, 0);
        var ol = outer.gameObject.AddComponent<VerticalLayoutGroup>();
        ol.spacing = 10; ol.fitContent = true;
        var inner = GameObject.CreateUI("Inner", outer).rectTransform!;
        inner.sizeDelta = new(0, 10);
        var il = inner.gameObject.AddComponent<VerticalLayoutGroup>();
        il.fitContent = true;
        var after = GameObject.CreateUI("After", outer).rectTransform!;
        after.sizeDelta = new(0, 100);
        host.Step();
        // The empty inner list shrinks from 10 to 0, so the row after it starts just the spacing
        // of 10 below the outer top edge.
        Assert.Equal(-10, after.CanvasRect().yMax - outer.CanvasRect().yMax, 1);
        for (int i = 0; i < 3; i++) GameObject.CreateUI("Row" + i, inner).rectTransform!.sizeDelta = new(0, 50);
        // A single Step has to be enough: the outer list must place its rows after the inner one
        // has its new height, or the last row would use the old one.
        host.Step();
        // The inner list is 150 tall now, and the row after it starts 10 below it.
        Assert.Equal(150, inner.LayoutRect().height, 1);
        Assert.Equal(inner.CanvasRect().y - 10, after.CanvasRect().yMax, 1);
    }

    [Fact]
    public void AScrollViewStartsAtTheTopAndMovesByDragAndWheelWithinItsBounds()
    {
        var (host, canvas) = Ui();
        var (sr, content) = MakeScroll(canvas.transform, 10); // 10 × 190 + 9 × 10 = 1990 tall
        Assert.Equal(1990, content.LayoutRect().height, 2);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        // Drag up by 300 px: the content moves up, showing lower rows.
        host.FingerDown(1, 540, 900); host.Step();
        // Six moves of 50 with a Step each, from y 900 to 1200, as a real finger would send them.
        for (int i = 1; i <= 6; i++) { host.FingerMove(1, 540, 900 + i * 50); host.Step(); }
        host.FingerUp(1); host.Step();
        // The content moves by the full 300 from the point of the press, so the distance used to
        // recognise the drag is not lost.
        Assert.Equal(300, content.anchoredPosition.Y, 1);
        // The scroll range is 1990 - 1000 = 990. The normalised position is 1 at the top and 0 at
        // the bottom, so 300 down gives about 0.697.
        Assert.Equal(1 - 300f / 990f, sr.verticalNormalizedPosition, 3);
        // Wheel up by 2 notches shows what lies above again.
        host.MouseMove(540, 960); host.Wheel(2); host.Step();
        Assert.Equal(300 - 2 * sr.scrollSensitivity, content.anchoredPosition.Y, 1);
        // Far past the end: clamped to the bottom.
        host.Wheel(-100); host.Step();
        Assert.Equal(0f, sr.verticalNormalizedPosition, 3);
        Assert.Equal(990, content.anchoredPosition.Y, 1);
        // Setting the position moves the content at once: half of 990 is 495.
        sr.verticalNormalizedPosition = 0.5f;
        Assert.Equal(495, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void AButtonInsideAScrollViewClicksButADragScrollsInstead()
    {
        var (host, canvas) = Ui();
        var (sr, content) = MakeScroll(canvas.transform, 10);
        int clicks = 0;
        // The button uses the row's own Image to catch the press.
        content.GetChild(0).gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Row 0 spans y 1270..1460 on screen.
        host.Click(540, 1400);
        Assert.Equal(1, clicks);
        host.FingerDown(1, 540, 1400); host.Step();
        host.FingerMove(1, 540, 1300); host.Step();
        host.FingerMove(1, 540, 1200); host.Step();
        host.FingerUp(1); host.Step();
        Assert.Equal(1, clicks);
        // Following the finger from 1400 down to 1200 would give -200, which is above the first
        // row, so the position is held at 0.
        Assert.Equal(0, content.anchoredPosition.Y, 1); // dragging down at the top stays clamped
    }

    [Fact]
    public void AHorizontalScrollViewStartsAtTheLeftEnd()
    {
        var (host, canvas) = Ui();
        var view = Box("Strip", canvas.transform, new(0.5f, 0.5f), new(500, 200), Vector2.Zero); // x 290..790
        var sr = view.AddComponent<ScrollRect>();
        sr.vertical = false;
        var content = GameObject.CreateUI("Content", view.transform).rectTransform!;
        // Pinned by its left edge to the view's left edge, so anchoredPosition.X is 0 at the start
        // and goes negative as the strip moves left.
        content.anchorMin = new(0, 0); content.anchorMax = new(0, 1); content.pivot = new(0, 0.5f);
        content.sizeDelta = new(1500, 0);
        sr.content = content;
        Assert.Equal(0f, sr.horizontalNormalizedPosition, 3);
        host.FingerDown(1, 700, 960); host.Step();
        host.FingerMove(1, 600, 960); host.Step();
        host.FingerMove(1, 500, 960); host.Step();
        host.FingerUp(1); host.Step();
        Assert.Equal(-200, content.anchoredPosition.X, 1);
        // The range is 1500 - 500 = 1000, so 200 is 0.2. Here 0 is the starting end, while the
        // vertical position starts at 1.
        Assert.Equal(0.2f, sr.horizontalNormalizedPosition, 3);
        Assert.Equal(0, content.anchoredPosition.Y); // the other axis stays put
        sr.horizontalNormalizedPosition = 1;
        Assert.Equal(-1000, content.anchoredPosition.X, 1);
    }

    [Fact]
    public void ASliderValueStaysInsideARangeSetLater()
    {
        var (host, canvas) = Ui();
        var s = MakeSlider(canvas.transform);
        s.minValue = 2; s.maxValue = 4;
        // The value is lifted to the new minimum without a Step, and its share of the range is (2
        // - 2) / (4 - 2) = 0.
        Assert.Equal(2f, s.value);
        Assert.Equal(0f, s.normalizedValue);
    }

    [Fact]
    public void APressedButtonThatIsHiddenGetsNoUpOrClickAndItsParentGetsNothing()
    {
        var (host, canvas) = Ui();
        var panel = Box("panel", canvas.transform, new(0.5f, 0.5f), new(800, 800), Vector2.Zero);
        var probe = panel.AddComponent<PointerProbe>();
        var go = Box("Play", panel.transform, new(0.5f, 0.5f), new(300, 120), Vector2.Zero);
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.MouseMove(540, 960); host.MouseButton(0, true); host.Step();
        // Hidden between press and release with no Step, so the event system first meets the
        // inactive target when it handles the release.
        go.SetActive(false);
        host.MouseButton(0, false); host.Step();
        Assert.Equal(0, clicks);
        // The panel got "enter" when the pointer came over its child, but the button took the
        // press. The release now happens over the panel, and still it must not receive an "up" or
        // "click" for a press it never had.
        Assert.Equal(new[] { "enter" }, probe.Events);
    }

    [Fact]
    public void LayoutGroupsPlaceActiveChildrenWithPaddingAndSpacing()
    {
        var (host, canvas) = Ui();
        var h = Box("H", canvas.transform, new(0, 0), new(1000, 100), Vector2.Zero, image: false);
        // Box puts the pivot in the centre; moving it to the corner makes the group start exactly
        // at the canvas origin, so the numbers below are the paddings themselves.
        h.rectTransform!.pivot = Vector2.Zero;
        h.rectTransform!.anchoredPosition = Vector2.Zero;
        var hl = h.AddComponent<HorizontalLayoutGroup>();
        hl.padding = new RectOffset(10, 10, 5, 5); hl.spacing = 20; hl.childControlHeight = true;
        var kids = Enumerable.Range(0, 3).Select(i => { var k = GameObject.CreateUI("k" + i, h.transform); k.rectTransform!.sizeDelta = new(100, 10); return k; }).ToArray();
        kids[1].SetActive(false);
        hl.LayoutNow();
        var r0 = kids[0].rectTransform!.CanvasRect();
        var r2 = kids[2].rectTransform!.CanvasRect();
        // The controlled height replaces the child's own 10: 100 less 5 above and 5 below leaves
        // 90.
        Assert.Equal(10, r0.x, 2); Assert.Equal(5, r0.y, 2); Assert.Equal(90, r0.height, 2);
        // Padding 10, one child of 100 and one gap of 20 make 130. Room for the hidden child would
        // have made it 250.
        Assert.Equal(130, r2.x, 2); // the hidden one takes no room

        // 340 is the exact width of three cells and two gaps, 3 × 100 + 2 × 20, so a column count
        // that is off at the limit shows up here. The height of 0 is left to fitContent.
        var g = Box("G", canvas.transform, new(0, 1), new(340, 0), Vector2.Zero, image: false);
        g.rectTransform!.pivot = new(0, 1);
        var grid = g.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(100, 50); grid.spacing = new(20, 10); grid.fitContent = true;
        var cells = Enumerable.Range(0, 5).Select(i => GameObject.CreateUI("c" + i, g.transform)).ToArray();
        grid.LayoutNow();
        Assert.Equal(3, grid.ColumnCount);
        // Cell 4 is in the second row and second column: x is 100 + 20, and its top is 50 + 10
        // below the canvas top. The two rows and their gap make the height 2 × 50 + 10 = 110.
        var c4 = cells[4].rectTransform!.CanvasRect();
        Assert.Equal(120, c4.x, 2); Assert.Equal(1920 - 60 - 50, c4.y, 2);
        Assert.Equal(110, g.rectTransform!.LayoutRect().height, 2);
    }

    [Fact]
    public void AnInputFieldTakesTypedTextBackspaceAndReturnWhileSelected()
    {
        var (host, canvas) = Ui();
        var go = Box("Name", canvas.transform, new(0.5f, 0.5f), new(600, 100), Vector2.Zero);
        var field = go.AddComponent<InputField>();
        field.characterLimit = 8;
        var text = GameObject.CreateUI("Text", go.transform).AddComponent<Text>();
        var ph = GameObject.CreateUI("Placeholder", go.transform).AddComponent<Text>();
        field.textComponent = text; field.placeholder = ph;
        field.text = "";
        var changes = new List<string>(); var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        // Text typed while nothing is selected is lost, not kept for later: after the click the
        // field holds just what is typed from then on.
        host.TypeText("ignored"); host.Step(); // not selected yet
        Assert.Equal("", field.text);
        Assert.True(ph.enabled);

        host.Click(540, 960);
        Assert.Same(go, EventSystem.current!.currentSelectedGameObject);
        Assert.True(field.isFocused);
        host.TypeText("Gloopy"); host.Step();
        Assert.Equal("Gloopy", field.text);
        Assert.Equal("Gloopy", text.text);
        Assert.False(ph.enabled);
        host.Press(KeyCode.Backspace); host.Step();
        Assert.Equal("Gloop", field.text);
        // The control character goes first, then "Gloop" with " slimes" would be 12 characters, of
        // which the first 8 stay. The caret ends after the last one kept.
        host.TypeText("\u0007 slimes"); host.Step(); // control characters dropped, limit of 8
        Assert.Equal("Gloop sl", field.text);
        Assert.Equal(8, field.caretPosition);
        // Return ends the edit: it clears the selection in the event system and reports the final
        // text once, without adding a line break to it.
        host.Press(KeyCode.Return); host.Step();
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Gloop sl" }, ends);
        host.TypeText("zz"); host.Step();
        Assert.Equal("Gloop sl", field.text);
        Assert.Equal("Gloop sl", changes[^1]);
    }

    [Fact]
    public void ClickingElsewhereDeselectsTheField()
    {
        var (host, canvas) = Ui();
        var go = Box("Name", canvas.transform, new(0.5f, 0.5f), new(600, 100), Vector2.Zero);
        var field = go.AddComponent<InputField>();
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        host.Click(540, 960);
        host.TypeText("ab"); host.Step();
        // Bare canvas has nothing to select, so the click clears the selection, and that ends the
        // edit just as Return does.
        host.Click(10, 10);
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        Assert.Equal(new[] { "ab" }, ends);
        // A field that is not interactable must not take the focus from a click.
        field.interactable = false;
        host.Click(540, 960);
        Assert.False(field.isFocused);
    }
}
