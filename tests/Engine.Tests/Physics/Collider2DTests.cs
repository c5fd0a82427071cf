/*
 * Checks 2D colliders in two ways: by asking Physics2D which collider lies under a world point,
 * and by sending fingers and the mouse through the host and reading which handler calls arrive.
 * Host must be called first in each test, as it sets up the engine and the main camera that ties
 * pixels to world units. Px turns a world position into the matching pixel, and Recorder keeps the
 * calls in order as short strings that the tests compare.
 */
using System.Numerics;

namespace Gloop.Engine.Tests;

public class Collider2DTests
{
    /// <summary>An orthographic camera 10 units high over a 1000 × 1000 screen: one unit is 100 pixels, the origin
    /// in the middle.</summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(1000, 1000);
        var cam = new GameObject("Main") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 5;
        return host;
    }

    /// <summary>
    /// Converts world units to pixels for the camera made by Host, so (-2, 0) becomes (300, 500).
    /// It holds only for that screen and view size.
    /// </summary>
    static (float x, float y) Px(float wx, float wy) => (500 + wx * 100, 500 + wy * 100);

    [Theory]
    [InlineData(0.0f, 0.0f, true)]
    [InlineData(0.99f, 0.0f, true)]
    [InlineData(1.01f, 0.0f, false)]
    [InlineData(0.7f, 0.7f, true)]
    [InlineData(0.72f, 0.72f, false)]
    public void ACircleScaledByTwoCoversItsScaledRadius(float x, float y, bool inside)
    {
        // The points on the diagonal test for a round shape: (0.7, 0.7) is 0.99 from the centre
        // and inside, (0.72, 0.72) is 1.02 away and outside, though both would fit in a square of
        // the same width.
        Host();
        var go = new GameObject("c");
        go.transform.localScale = new Vector3(2, 1, 1);
        go.AddComponent<CircleCollider2D>().radius = 0.5f; // the larger scale counts: radius 1
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Theory]
    [InlineData(0.0f, 0.9f, true)]   // rotated 90°: the long side lies along y
    [InlineData(0.9f, 0.0f, false)]
    [InlineData(0.2f, -0.9f, true)]
    [InlineData(0.3f, 0.0f, false)]
    public void ABoxTurnsWithItsObject(float x, float y, bool inside)
    {
        Host();
        var go = new GameObject("b");
        go.transform.localRotation = Mathf.Euler(0, 0, 90);
        var box = go.AddComponent<BoxCollider2D>();
        // The half sizes are 1 and 0.25. After the quarter turn the box reaches 0.25 along x and 1
        // along y, so (0.2, -0.9) is inside and (0.3, 0) is not.
        box.size = new Vector2(2, 0.5f);
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) == box);
    }

    [Fact]
    public void HiddenAndDisabledCollidersAreNotHitAndTheNearestOfTwoWins()
    {
        Host();
        var back = new GameObject("back"); back.transform.position = new Vector3(0, 0, 1);
        var backC = back.AddComponent<CircleCollider2D>();
        // The camera looks along +z from z = -10, so the object with the smaller z is nearer and
        // wins.
        var front = new GameObject("front"); front.transform.position = new Vector3(0, 0, -1);
        var frontC = front.AddComponent<CircleCollider2D>();
        Assert.Same(frontC, Physics2D.OverlapPoint(Vector2.Zero));
        frontC.enabled = false;
        Assert.Same(backC, Physics2D.OverlapPoint(Vector2.Zero));
        back.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(float.NaN, 0)));
        var found = new Collider2D[4];
        frontC.enabled = true; back.SetActive(true);
        // The return value is the number of hits, not the length of the array, which has room for
        // four.
        Assert.Equal(2, Physics2D.OverlapPointNonAlloc(Vector2.Zero, found));
    }

    /// <summary>
    /// Writes each call as its name and pointer id. A "p" on enter means the pointer was already
    /// pressed, and "off" on drag or up means it was no longer over the collider, so "drag0off" is
    /// pointer 0 dragging from outside.
    /// </summary>
    sealed class Recorder : Behaviour, IMouseEnterHandler, IMouseExitHandler, IMouseDownHandler, IMouseDragHandler, IMouseUpHandler
    {
        public readonly List<string> events = new();
        public void OnMouseEnter(ColliderPointerEventData e) => events.Add($"enter{e.pointerId}{(e.pressed ? "p" : "")}");
        public void OnMouseExit(ColliderPointerEventData e) => events.Add($"exit{e.pointerId}");
        public void OnMouseDown(ColliderPointerEventData e) => events.Add($"down{e.pointerId}");
        public void OnMouseDrag(ColliderPointerEventData e) => events.Add($"drag{e.pointerId}{(e.isOver ? "" : "off")}");
        public void OnMouseUp(ColliderPointerEventData e) => events.Add($"up{e.pointerId}{(e.isOver ? "" : "off")}");
    }

    /// <summary>
    /// The radius of 0.5 is 50 pixels on the screen made by Host, so a pointer shifted by 10 pixels
    /// is still inside.
    /// </summary>
    static Recorder Target(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent<CircleCollider2D>().radius = 0.5f;
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void EveryFingerEntersTheCollidersItPassesOverAndDragsWhatItPressed()
    {
        var host = Host();
        var a = Target("a", -2, 0);
        var b = Target("b", 2, 0);
        var (ax, ay) = Px(-2, 0); var (bx, by) = Px(2, 0);
        // Finger 5 lands on a, finger 6 on b, in the same frame.
        host.FingerDown(5, ax, ay); host.FingerDown(6, bx, by);
        host.Step();
        // Pointer ids are the finger indices 0 and 1, not the platform's 5 and 6.
        Assert.Equal(new[] { "enter0p", "down0" }, a.events);
        Assert.Equal(new[] { "enter1p", "down1" }, b.events);
        a.events.Clear(); b.events.Clear();
        // Finger 5 slides over to b: a is left (its drag goes on, off the collider), b is entered by a second finger.
        host.FingerMove(5, bx + 10, by);
        host.Step();
        Assert.Equal(new[] { "exit0", "drag0off" }, a.events);
        // Finger 1 gets a drag though it hasn't moved, as a held press reports one each frame.
        // Finger 0 only enters: its press belongs to a, so b gets no down or drag from it.
        Assert.Equal(new[] { "enter0p", "drag1" }, b.events);
        a.events.Clear(); b.events.Clear();
        host.FingerUp(5); host.FingerUp(6);
        host.Step();
        Assert.Equal(new[] { "up0off" }, a.events);
        // Both fingers leave b when lifted, but only the one that pressed it sends an up. The list
        // is sorted because the order between fingers isn't part of the test.
        Assert.Equal(new[] { "exit0", "exit1", "up1" }, b.events.OrderBy(s => s));
        a.events.Clear(); b.events.Clear();
        host.Step(3);
        Assert.Empty(a.events); Assert.Empty(b.events);
    }

    [Fact]
    public void TheMouseHoversWithoutPressingAndPressesWithEitherButton()
    {
        var host = Host();
        var a = Target("a", 0, 0);
        var (x, y) = Px(0, 0);
        host.MouseMove(x, y);
        host.Step();
        Assert.Equal(new[] { "enter-1" }, a.events);
        host.MouseButton(1, true);
        host.Step();
        host.Step();
        host.MouseButton(1, false);
        host.Step();
        // The mouse has the id -1. The right button's mirror image would fall on the same spot at
        // the screen centre, yet just one pointer is reported. The three steps give down, drag and
        // up, with no second enter because the mouse never left.
        Assert.Equal(new[] { "enter-1", "down-1", "drag-1", "up-1" }, a.events);
        host.MouseMove(0, 0);
        host.Step();
        Assert.Equal("exit-1", a.events[^1]);
    }

    [Fact]
    public void APointerOverTheUiReachesNoColliderAndAFailingHandlerIsLogged()
    {
        var host = Host();
        var a = Target("a", 0, 0);
        a.gameObject.AddComponent<Thrower>();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var button = GameObject.CreateUI("Panel", canvas.transform).rectTransform!;
        button.Stretch();
        // The stretched image covers the whole canvas, so the finger is over the UI wherever it
        // lands; the EventSystem is added before the first step.
        button.gameObject.AddComponent<Image>();
        new GameObject("ES").AddComponent<EventSystem>();
        var (x, y) = Px(0, 0);
        host.FingerDown(1, x, y);
        host.Step();
        Assert.Empty(a.events);
        host.FingerUp(1); host.Step(2);
        button.gameObject.SetActive(false);
        host.FingerDown(1, x, y);
        host.Step();
        // The down call still arrives after Thrower has failed on enter, so one failing handler
        // doesn't stop later events to the object.
        Assert.Equal(new[] { "enter0p", "down0" }, a.events);
        Assert.True(host.Logged("Thrower on 'a' failed in OnMouseEnter", LogLevel.Error));
    }

    sealed class Thrower : Behaviour, IMouseEnterHandler
    {
        public void OnMouseEnter(ColliderPointerEventData e) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ADestroyedColliderEndsItsPointersQuietly()
    {
        var host = Host();
        var a = Target("a", 0, 0);
        var (x, y) = Px(0, 0);
        host.FingerDown(1, x, y);
        host.Step();
        // The object goes while the finger is still pressed on it. The move and release that
        // follow have no receiver left and must not log an error.
        GameObject.Destroy(a.gameObject);
        host.Step();
        host.FingerMove(1, x + 1, y);
        host.Step();
        host.FingerUp(1);
        host.Step(2);
        Assert.DoesNotContain(host.LogLines, l => l.level == LogLevel.Error);
    }
}
