/*
 * Declares the end-of-drag callback separately from IDragHandler, which InputField implements
 * without this one.
 */
using System.Numerics;

namespace Gloop.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
