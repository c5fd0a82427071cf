/*
 * Outcome with two values, where Success is zero and therefore the default.
 */
namespace Gloop.Game.Platform;

public enum RemoteConfigStatus { Success, Failed }
