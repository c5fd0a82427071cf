namespace Gloop.Game;

// TEMPORARY until the catalogue's switching operations land (they bring these members): delete at that merge.
public sealed partial class Slimer
{
    public string slimeName = "";
    public string displayLabel = "";
    public void OnShowSlimeSelection() { }
}
