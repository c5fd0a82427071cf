using System.Collections;
using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>The list of the user's slime jars in the classic menu, filled from the classic slime list half a
/// second after the menu starts. A long list is built a few jars a frame, so the menu stays responsive.</summary>
public sealed class SlimeScrollView : Behaviour
{
    /// <summary>Container of the jars.</summary>
    public Transform? _ParentSlime;
    /// <summary>The jar template (its first child holds the <see cref="Slimebowl"/>).</summary>
    public GameObject? _NewJar;
    /// <summary>Title and area of the user's jars.</summary>
    public GameObject? CreateSlimeText, CreateSlimeObj;
    /// <summary>Body pictures by kind: Classic, Organic, Virus, Tissues, Stony, AlienSkin, Abstract, Shiny.</summary>
    public Texture2D?[] userCreatedSlimeTextures = Array.Empty<Texture2D?>();
    public Texture2D?[] decorationTextures = Array.Empty<Texture2D?>();
    /// <summary>Make the pictures when the list first fills, if the scene did not give them (the menu opens sooner).</summary>
    public Func<Texture2D?[]>? jarPictureSource, decorationPictureSource;
    [NonSerialized] public UserSlimes? userSlimes;
    [NonSerialized] public List<UserSlimeData> userCreatedSlimes = new();
    [NonSerialized] public List<int> SlimeBuyArray = new();

    /// <summary>Shown while the list loads; hidden when it is filled.</summary>
    public GameObject? LoadingScreen;
    /// <summary>Says what to do when there are no jars yet, or that the list could not be read.</summary>
    public Text? messageText;
    /// <summary>The panel behind the message (shown with it).</summary>
    public GameObject? messagePanel;
    /// <summary>At most this many jars are built; the rest stay in the list file.</summary>
    public int maxJars = 500;
    public int jarsPerFrame = 24;

    /// <summary>Raised when the list is filled (or found empty).</summary>
    [NonSerialized] public bool filled;
    [NonSerialized] public readonly List<Slimebowl> jars = new();

    [NonSerialized] Coroutine? _filling;

    // The list fills once per visit, half a second after it is first shown. A menu that hides its tab before then
    // stops the wait with it; the wait starts again when the tab shows.
    protected override void OnEnable()
    {
        if (!filled && _filling == null) _filling = StartCoroutine(FillLater());
    }

    protected override void OnDisable() { if (!filled) _filling = null; }

    IEnumerator FillLater()
    {
        SaveSlimeData.UseDataFolder();
        SlimeBuyArray = GetPurchasedItemList();
        yield return new WaitForSeconds(0.5f);
        yield return Fill();
    }

    public static int JarPictureIndex(SlimeType k) => SlimeMaking.UserPictureIndex(k);

    IEnumerator Fill()
    {
        // A fill cut short by a hidden tab starts over.
        foreach (var j in jars) if (j != null && !j.IsDestroyed) GameObject.Destroy(j.transform.parent?.gameObject ?? j.gameObject);
        jars.Clear();
        try
        {
            if (!SaveSlimeData.TryLoadSlimes(out var set))
            {
                Message(SaveSlimeData.LastMovedAside != null
                    ? "Your slime list could not be read. It was kept as " + Path.GetFileName(SaveSlimeData.LastMovedAside) + " in the data folder."
                    : "Your slime list could not be read.");
                yield break;
            }
            userSlimes = set;
            if (set == null)
            {
                CreateSlimeText?.SetActive(false);
                CreateSlimeObj?.SetActive(false);
                yield break;
            }
            userCreatedSlimes = set.UserCreatedSlimes;
            if (userCreatedSlimes.Count == 0) yield break;
            CreateSlimeText?.SetActive(true);
            CreateSlimeObj?.SetActive(true);
            Message(null);
            if (userCreatedSlimeTextures.Length == 0 && jarPictureSource != null) userCreatedSlimeTextures = jarPictureSource();
            if (decorationTextures.Length == 0 && decorationPictureSource != null) decorationTextures = decorationPictureSource();
            if (_NewJar == null || _ParentSlime == null) { Log.Error("The jar list has no jar template or container"); yield break; }
            int n = Math.Min(userCreatedSlimes.Count, maxJars);
            if (n < userCreatedSlimes.Count)
            {
                Log.Warning($"The classic slime list holds {userCreatedSlimes.Count} slimes; the menu shows the first {n}");
                Message($"Showing {n} of your {userCreatedSlimes.Count} slimes");
            }
            for (int i = 0; i < n; i++)
            {
                AddJar(userCreatedSlimes[i], i);
                if ((i + 1) % jarsPerFrame == 0 && i + 1 < n) yield return null;
            }
        }
        finally
        {
            filled = true;
            LoadingScreen?.SetActive(false);
        }
    }

    void AddJar(UserSlimeData s, int i)
    {
        var jar = GameObject.Instantiate(_NewJar!, _ParentSlime);
        jar.name = "Jar " + i;
        jar.transform.localScale = Vector3.One;
        // The jars come first in a container shared with other cards, in list order (after the template).
        int templateAt = _NewJar!.transform.parent == _ParentSlime ? _NewJar.transform.GetSiblingIndex() + 1 : 0;
        jar.transform.SetSiblingIndex(templateAt + jars.Count);
        jar.SetActive(true);
        var bowl = jar.transform.childCount > 0 ? jar.transform.GetChild(0).gameObject.GetComponent<Slimebowl>() : null;
        if (bowl == null) { Log.Error("The jar template has no Slimebowl on its first child"); return; }
        int k = JarPictureIndex(s.slimeType);
        var body = k < userCreatedSlimeTextures.Length ? userCreatedSlimeTextures[k] : null;
        bool on = s.decorationItem != 0;
        int d = on ? s.decorationItem - 1 : 0;
        var dec = d >= 0 && d < decorationTextures.Length ? decorationTextures[d] : null;
        if (on && dec == null) Log.Warning($"Slime '{SaveSlimeData.Short(s.slimeName)}' has the decoration {s.decorationItem}, which does not exist; its jar shows none");
        bowl.SetSlimeObject(s, body, dec, on && dec != null);
        jars.Add(bowl);
    }

    void Message(string? text)
    {
        if (messageText == null) return;
        messageText.text = text ?? "";
        bool on = !string.IsNullOrEmpty(text);
        messageText.gameObject.SetActive(on);
        messagePanel?.SetActive(on);
    }

    public bool IsItemPurchased(int value) => SlimeBuyArray.Contains(value);

    public static List<int> GetPurchasedItemList() => Settings.HasKey(SettingKeys.PurchasedItem) ? new List<int>(Settings.GetIntArray(SettingKeys.PurchasedItem)) : new List<int>();

    public static void SetPurchasedItemList(List<int> items) => Settings.SetIntArray(SettingKeys.PurchasedItem, items.ToArray());
}
