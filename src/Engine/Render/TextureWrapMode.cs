/*
 * Wrap choices stored in Texture.wrapMode, where Repeat is the initial setting.
 */
namespace Gloop.Engine;

public enum TextureWrapMode { Repeat, Clamp, Mirror }
