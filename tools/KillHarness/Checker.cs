namespace Gloop.Tools.KillHarness;

/// <summary>Reads a store after a kill the way the app does when it starts again (with its data folder set up the
/// same way), and collects what does not read.</summary>
static class Checker
{
    public static long Check(Store store, string dir, List<string> failures)
    {
        AppPlatform.DataFolder = dir;
        AppPlatform.AssetFolder = Path.Combine(dir, "assets");
        return store.Check(dir, failures);
    }
}
