/*
 * Keeps the state of slime switching on the component and hands each operation to the static
 * SlimeCatalogue, passing this instance along, so the public fields here are what both sides can
 * read and write between calls.
 */
using Gloop.Game.Catalogue;


namespace Gloop.Game.Slimes;

// The slime's switching operations; their bodies live in the catalogue (SlimeCatalogue).
public sealed partial class Slimer
{
    public bool slimeWithIndex;
    public string slimeName = "";
    public string currentSlimeName = "";
    public string displayLabel = "";
    /// <summary>The stored slime on show (its name), empty while a built-in one is shown.</summary>
    public string shownStoredSlime = "";
    public GameObject? Loading;
    public GameObject? PlayPanel;
    public GameObject? SlimeSelectPanel;
    public AudioSource? audioSlimeStart;

    public void PlaySlimeWithIndex(int n) => SlimeCatalogue.PlaySlimeWithIndex(this, n);
    public void PlaySelectedSlime(GameObject button) => SlimeCatalogue.PlaySelectedSlime(this, button);
    public void PlaySelectedPhotoSlime(GameObject button) => SlimeCatalogue.PlaySelectedPhotoSlime(this, button);
    /// <summary>
    /// Passes only the name, not this instance, so the result cannot depend on which slime
    /// component was asked unless the catalogue finds one by another route.
    /// </summary>
    public Texture2D GetCurrentTexture(string name) => SlimeCatalogue.GetCurrentTexture(name);
    public void LoadDefaultSlime() => SlimeCatalogue.LoadDefaultSlime(this);
    public void ChangeSlime(string name) => SlimeCatalogue.ChangeSlime(this, name);
    public void OnChangeSlime(string name) => SlimeCatalogue.OnChangeSlime(this, name);
    public void OnShowSlimeSelection() => SlimeCatalogue.OnShowSlimeSelection(this);
    public void Home() => SlimeCatalogue.Home(this);
}
