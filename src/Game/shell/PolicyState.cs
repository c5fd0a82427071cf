using Gloop.Engine;

namespace Gloop.Game.Shell;

/// <summary>The app's own policy notice: "PrivacyPolicy" is 1 once it counts as accepted. The ad layer's constants
/// read and write the same key; the splash and the policy panels go through here.</summary>
public static class PolicyState
{
    public const string Key = "PrivacyPolicy";

    public static bool PolicyAccepted => Settings.GetInt(Key) == 1;

    /// <summary>Marks the notice as accepted and saves the store at once.</summary>
    public static void AcceptPolicy()
    {
        Settings.SetInt(Key, 1);
        Settings.Save();
    }
}
