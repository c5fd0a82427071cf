namespace Gloop.Game;

// Text helpers of the shared utilities: Base64 of labels, object names, dates.
public static partial class GameUtils
{
}
