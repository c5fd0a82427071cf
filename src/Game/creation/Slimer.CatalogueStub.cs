/*
 * Plays the stored slime named by the pressed button, applying its record after a built-in look;
 * the photo variant then swaps in the saved picture.
 */
using Gloop.Engine;

namespace Gloop.Game;

// TEMPORARY until the catalogue's switching operations land (they bring these members): delete at that merge.
public sealed partial class Slimer
{
    public string slimeName = "";
    public string displayLabel = "";
    public void OnShowSlimeSelection() { }

    public void PlaySelectedSlime(GameObject button)
    {
        var r = SlimeStorage.GetCurrentSlime(button.name);
        if (r == null) return;
        // Imports admit looks up to 199; with 40 built-ins, 150 becomes 39.
        ShowBuiltInSlime(Math.Clamp(r.MyTexture, 0, slimeData.Length - 1));
        r.Apply(this);
    }

    public void PlaySelectedPhotoSlime(GameObject button)
    {
        PlaySelectedSlime(button);
        var tex = SlimePictures.ReadFile(SlimeStorage.GetPersistentTexuresFname(button.name));
        // A new material keeps the photo off other renderers sharing the old one.
        if (meshRenderer?.sharedMaterial != null) meshRenderer.sharedMaterial = new Material(meshRenderer.sharedMaterial) { mainTexture = tex };
    }
}
