/*
 * Severities run from lowest to highest, an order Log relies on when it compares a level with
 * ConsoleLevel.
 */
namespace Gloop.Engine;

public enum LogLevel { Info, Warning, Error }
