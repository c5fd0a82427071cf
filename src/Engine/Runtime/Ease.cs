/*
 * Names the easing choices; Linear comes first, making it the default value.
 */
namespace Gloop.Engine;

public enum Ease { Linear, OutBack, InBack, InQuad, OutQuad, InOutQuad }
