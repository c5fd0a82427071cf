/*
 * Selects the axis and direction of a slider's travel.
 */
using System.Numerics;
using System.Reflection;

namespace Gloop.Engine;

/// <summary>
/// The side named last shows maxValue.
/// </summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
