/*
 * Callback for wheel movement; ScrollRect turns the wheel vector into scrolling.
 */
using System.Numerics;

namespace Gloop.Engine;

public interface IScrollHandler { void OnScroll(PointerEventData e, Vector2 wheel); }
