/*
 * Lists texture filtering choices; an unset value is Point, the zero member.
 */
namespace Gloop.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
