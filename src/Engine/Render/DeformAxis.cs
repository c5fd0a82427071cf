/*
 * Picks the mesh coordinate BendModifier curls along; anything but X acts as Y.
 */
namespace Gloop.Engine;

public enum DeformAxis { X, Y }
