using Gloop.Game.Storage;

namespace Gloop.Game.Slimes;

// The human-readable label a user's slime carries in its name.
public sealed partial class Slimer
{
    /// <summary>The label in a slime name: the Base64 text between the first and the second "@" decoded as UTF-8
    /// (either Base64 alphabet); empty when the name has no "@", and empty with a warning when the text is not
    /// valid Base64.</summary>
    public static string GetSlimeLabel(string name) => SlimeStorage.GetLabel(name);
}
