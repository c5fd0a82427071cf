/*
 * Points the static AppPlatform folders at a new directory tree under the system temp path while
 * the object lives; disposing it puts the earlier values back and then deletes the tree.
 */
using Gloop.Engine;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Storage;

/// <summary>Fresh data and asset folders for one test, restored and removed afterwards.</summary>
internal sealed class TempFolders : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these capture the folders before they
    /// are redirected.
    /// </summary>
    readonly string _oldData = AppPlatform.DataFolder, _oldAssets = AppPlatform.AssetFolder;
    public readonly string Root = Path.Combine(Path.GetTempPath(), "gloop-store-" + Guid.NewGuid().ToString("N")[..8]);
    public string Data => Path.Combine(Root, "data");
    public string Assets => Path.Combine(Root, "assets");

    public TempFolders()
    {
        foreach (var d in new[] { Data, Assets })
            foreach (var sub in new[] { "Slimes", "Icons", "Textures" })
                Directory.CreateDirectory(Path.Combine(d, sub));
        AppPlatform.DataFolder = Data;
        AppPlatform.AssetFolder = Assets;
    }

    public void Dispose()
    {
        AppPlatform.DataFolder = _oldData;
        AppPlatform.AssetFolder = _oldAssets;
        // An IOException, for example from a file still open, leaves the tree behind instead of
        // failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
