/*
 * Choices for Camera.clearFlags, which starts as SolidColor, not the zero value Skybox.
 */
namespace Gloop.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }
