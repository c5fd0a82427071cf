using System.Collections;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Creation;

/// <summary>The creation sheet of the slime scene: pick a base slime (or a photo), stir its ingredients in, pick
/// decorations and stir them in, type a label and save, or cancel at any point. The slime on screen shows each
/// choice at once. Also takes files dropped onto the window: a ".slm" file is imported as a user slime, a picture
/// starts a photo slime.</summary>
public sealed class CreationPanel : Behaviour
{
    public enum Stage { Closed, Base, StirBase, Decorations, StirDecorations, Label }

    /// <summary>The panel of the running slime scene.</summary>
    public static CreationPanel? instance { get => Singleton<CreationPanel>.Value; set => Singleton<CreationPanel>.Value = value; }
    /// <summary>Whether a creation is in progress (other keys and buttons of the scene may wait for it).</summary>
    public static bool IsOpen => instance != null && instance.stage != Stage.Closed;

    static int _escapeFrame = -1;
    /// <summary>Marks this frame's Escape as used by a sheet or list of the creation UI (it closed one).</summary>
    public static void ClaimEscape() => _escapeFrame = Time.frameCount;
    /// <summary>Whether this frame's Escape belongs to the creation UI: a sheet or list is open or was just closed by
    /// it, so the scene's own Escape (home) must wait.</summary>
    public static bool EscapeClaimed => IsOpen || _escapeFrame == Time.frameCount
        || UserSlimePanel.instance is { IsOpen: true } || SharePanel.instance is { IsOpen: true };

    /// <summary>The first-run demo's panel: the bottom buttons stay hidden while it shows.</summary>
    public GameObject? demoPanel;

    public Slimer? slime;
    public GameObject? sheet;
    /// <summary>The scene's bottom buttons, hidden while a creation is open.</summary>
    public GameObject? bar;
    public Text? title;
    public GameObject? baseStep, stirStep, decorationStep, labelStep;
    public ManageStirIngredients? stir;
    public Slider? stirSlider;
    public GameObject? nextButton;
    public InputField? labelField;
    /// <summary>Number of steps on the progress row.</summary>
    public const int Steps = 5;

    public Stage stage { get; private set; } = Stage.Closed;
    int _previousSlime = -1;
    /// <summary>The stored slime (name and label) that was on show when the making began; null for a built-in one.</summary>
    (string name, string label)? _previousStored;
    Task<byte[]>? _photoJpeg;
    float _sinceChange;

    protected override void Awake() => Singleton<CreationPanel>.LastWins(this);

    /// <summary>Builds the sheet and its steps the first time it opens (set by the scene builder; cleared once run).</summary>
    public Action<CreationPanel>? buildSheet;

    void EnsureSheet()
    {
        if (buildSheet == null) return;
        var build = buildSheet;
        buildSheet = null;
        build(this);
        if (stir != null) stir.Stirred += OnStirred;
    }

    protected override void OnEnable() => AppPlatform.Services.FileDropped += OnFileDropped;

    protected override void OnDisable() => AppPlatform.Services.FileDropped -= OnFileDropped;

    protected override void OnDestroy()
    {
        Singleton<CreationPanel>.Release(this);
    }

    protected override void Start()
    {
        slime ??= Slimer.instance;
        if (stir != null) stir.Stirred += OnStirred;
        Close();
        if (StoredSlimes.PendingCreate || StoredSlimes.PendingPlay != null) StartCoroutine(TakePending());
    }

    /// <summary>What the menu asked for, once the launcher has put the scene's first slime on (it waits half a second).</summary>
    IEnumerator TakePending()
    {
        bool create = StoredSlimes.PendingCreate;
        string? play = StoredSlimes.PendingPlay;
        StoredSlimes.PendingCreate = false;
        StoredSlimes.PendingPlay = null;
        yield return new WaitForSecondsRealtime(0.9f);
        // The user asked for this from the menu: the first-run tour steps aside (it would cover the sheet).
        if (demoPanel != null && demoPanel.activeInHierarchy) demoPanel.GetComponent<Catalogue.DemoManager>()?.Skip();
        if (create) Open();
        else if (play != null && UserSlimePanel.instance is { } list)
        {
            var entry = StoredSlimes.List().FirstOrDefault(e => e.Name == play);
            if (entry != null) list.PlayStored(entry);
            else AppPlatform.Services.Toast("That slime is no longer there");
        }
    }

    protected override void Update()
    {
        if (bar != null && stage == Stage.Closed)
        {
            // Making, keeping and sharing are for super slimes: the buttons step aside for a tickle slime.
            bool show = (demoPanel == null || !demoPanel.activeInHierarchy) && !TickleOnShow;
            if (bar.activeSelf != show) bar.SetActive(show);
        }
        if (stage == Stage.Closed) return;
        _sinceChange += Time.unscaledDeltaTime;
        if (Input.GetKeyDown(KeyCode.Escape) && _sinceChange > 0.1f) { ClaimEscape(); Cancel(); }
    }

    // ---- opening and closing ----

    /// <summary>The create button: opens the sheet at the base choice.</summary>
    public void Open()
    {
        if (slime == null) return;
        EnsureSheet();
        _fromTickle = EnsureSuperSlime();
        _previousSlime = slime.currentSlime;
        _previousStored = slime.shownStoredSlime.Length > 0 ? (slime.shownStoredSlime, slime.displayLabel) : null;
        slime.creator.PhotoJpeg = null;
        _photoJpeg = null;
        slime.bowl?.SetActive(true);
        sheet?.SetActive(true);
        bar?.SetActive(false);
        slime.progressBar?.SetActive(true);
        Show(Stage.Base);
    }

    /// <summary>The cancel button: leaves the creation as the slime's cancel does, then puts back the slime that was
    /// shown before it began.</summary>
    public void Cancel()
    {
        if (slime == null || stage == Stage.Closed) return;
        slime.OnCreateCancel();
        Close();
        if (_previousStored is { } stored) ShowStored(stored.name, stored.label);
        else if (_previousSlime >= 0) slime.ShowBuiltInSlime(_previousSlime);
        if (_fromTickle && Catalogue.SlimeTypeHandler.instance is { } launcher)
        {
            // Back to the tickle slime that was on show.
            launcher.UnloadSuperSlime();
            launcher.LoadTickleSlime();
        }
    }

    /// <summary>Puts the stored slime back that was on show (a photo slime with its own picture).</summary>
    void ShowStored(string name, string label)
    {
        if (slime == null) return;
        var button = new GameObject(name);
        try
        {
            if (File.Exists(SlimeStorage.GetPersistentTexuresFname(name))) slime.PlaySelectedPhotoSlime(button);
            else slime.PlaySelectedSlime(button);
            slime.slimeName = name;
            slime.displayLabel = label;
        }
        finally { GameObject.Destroy(button); }
    }

    /// <summary>Slimes are made and traded as super slimes: a tickle slime on show steps aside.</summary>
    bool _fromTickle;

    /// <summary>The launcher shows a tickle slime (or is about to).</summary>
    static bool TickleOnShow => Catalogue.SlimeTypeHandler.instance is { tickleView: true };

    /// <returns>Whether a tickle slime was on show.</returns>
    static bool EnsureSuperSlime()
    {
        if (Catalogue.SlimeTypeHandler.instance is not { } launcher || launcher.shown != Catalogue.GameLauncher.TickleSlime) return false;
        try
        {
            launcher.UnloadTickleSlime();
            launcher.LoadSuperSlime();
        }
        catch (Exception e) { Log.Exception(e, "Switching to the super slime failed"); }
        return true;
    }

    void Close()
    {
        stage = Stage.Closed;
        sheet?.SetActive(false);
        bar?.SetActive(true);
        slime?.progressBar?.SetActive(false);
        slime?.bowl?.SetActive(false);
        EventSystem.current?.SetSelectedGameObject(null);
    }

    void Show(Stage s)
    {
        stage = s;
        _sinceChange = 0;
        baseStep?.SetActive(s == Stage.Base);
        stirStep?.SetActive(s is Stage.StirBase or Stage.StirDecorations);
        decorationStep?.SetActive(s == Stage.Decorations);
        labelStep?.SetActive(s == Stage.Label);
        nextButton?.SetActive(false);
        if (title != null)
            title.text = s switch
            {
                Stage.Base => "Pick a base slime",
                Stage.StirBase => "Stir it together",
                Stage.Decorations => "Add decorations",
                Stage.StirDecorations => "Stir them in",
                Stage.Label => "Name your slime",
                _ => "",
            };
        slime?.SetProgressBar(((int)s - 1) / (float)Steps);
        if (s == Stage.Label && labelField != null)
        {
            labelField.SetTextWithoutNotify(slime?.displayLabel ?? "");
            labelField.ActivateInputField();
        }
    }

    // ---- choices ----

    /// <summary>A base slime card.</summary>
    public void PickBase(int index)
    {
        if (slime == null || index < 0 || index >= StirRecipes.Bases.Length) return;
        var b = StirRecipes.Bases[index];
        slime.OnCreateProto(b.Label);
        slime.creator.PhotoJpeg = null;
        _photoJpeg = null;
        if (slime.ShowBuiltInSlime(b.Slime)) ClearDecorations();
        StartStir(ManageStirIngredients.SlimeType.FourIngredients, b.SetName);
        Show(Stage.StirBase);
    }

    /// <summary>The photo card: asks for a picture (file dialog, or a picture dropped onto the window).</summary>
    public void PickPhoto()
    {
        AppPlatform.Services.OpenPictureDialog(path =>
        {
            if (path != null) UsePhoto(path);
        });
    }

    /// <summary>Covers the slime with the picture at <paramref name="path"/> and goes on to the decorations; a file
    /// that is not a usable picture is refused with a toast and nothing changes.</summary>
    public void UsePhoto(string path)
    {
        if (slime == null) return;
        // A large photo takes longer than a frame to decode: a worker reads it and the frames go on. Only the latest
        // of several quick drops is used.
        int ticket = ++_photoTicket;
        var reading = Task.Run(() => SlimePictures.ReadFile(path, SlimePictures.PhotoSide));
        StartCoroutine(UsePhotoWhenRead(reading, ticket));
    }

    int _photoTicket;

    System.Collections.IEnumerator UsePhotoWhenRead(Task<Texture2D> reading, int ticket)
    {
        while (!reading.IsCompleted) yield return null;
        Texture2D photo;
        try { photo = reading.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is BadPictureException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Photo refused: " + e.Message);
            AppPlatform.Services.Toast(e.Message);
            yield break;
        }
        if (ticket != _photoTicket || slime == null) yield break;
        if (!(stage is Stage.Closed or Stage.Base or Stage.Decorations)) yield break;   // the user went on meanwhile
        UseDecodedPhoto(photo);
    }

    void UseDecodedPhoto(Texture2D photo)
    {
        if (slime == null) return;
        if (stage == Stage.Closed) Open();
        photo.name = MaterialData.UserTextureName;
        slime.OnCreateProto("Photo");
        if (slime.ShowBuiltInSlime(0)) ClearDecorations();
        var r = slime.meshRenderer;
        if (r?.sharedMaterial != null)
        {
            var m = new Material(r.sharedMaterial) { mainTexture = photo, color = Color.white };
            r.sharedMaterial = m;
        }
        // The photo texture file is made on a worker while the user goes on; the save waits for it.
        var pixels = photo.Copy(photo.name);
        _photoJpeg = Task.Run(() => SlimePictures.EncodeJpeg(pixels, 90));
        Show(Stage.Decorations);
    }

    /// <summary>A decoration card; -1 for none.</summary>
    public void PickDecoration(int index)
    {
        if (slime == null) return;
        if (index < 0 || index >= StirRecipes.Decorations.Length)
        {
            ClearDecorations();
            Show(Stage.Label);
            return;
        }
        var d = StirRecipes.Decorations[index];
        slime.OnCreateChildrenAutoColor(d.Template);
        slime.childObject = Assets.Load<GameObject>("Meshes/" + d.Template);
        slime.childMaterials = d.Materials.Select(n => Assets.Load<Material>("Materials/" + n)).ToList();
        slime.childCount = d.Count;
        slime.childScale = d.Scale;
        slime.allowChild3dRotation = true;
        try { slime.Init(); }
        catch (Exception e) { Log.Exception(e, "Adding the decorations failed"); }
        StartStir(ManageStirIngredients.SlimeType.FiveIngredients, d.SetName);
        Show(Stage.StirDecorations);
    }

    void ClearDecorations()
    {
        if (slime == null) return;
        slime.childObject = null;
        slime.childMaterials = null;
        try { slime.Init(); }
        catch (Exception e) { Log.Exception(e, "Removing the decorations failed"); }
    }

    void StartStir(ManageStirIngredients.SlimeType kind, string set)
    {
        if (stir == null) return;
        // Only the chosen set's ingredient shows.
        if (stir.Ingredients != null)
        {
            var t = stir.Ingredients.transform;
            for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        }
        stir.ChangeBackground(kind, set);
        stirSlider?.SetValueWithoutNotify(0);
    }

    void OnStirred() => nextButton?.SetActive(true);

    /// <summary>The next button under the stirring panel.</summary>
    public void Next()
    {
        if (stage == Stage.StirBase) Show(Stage.Decorations);
        else if (stage == Stage.StirDecorations) Show(Stage.Label);
    }

    /// <summary>The save button: saves the slime with the typed label as a user slime.</summary>
    public void Save()
    {
        if (slime == null || stage != Stage.Label) return;
        string label = BidiControls.Strip(labelField?.text).Trim();
        slime.displayLabel = label;
        StartCoroutine(SaveWhenReady(label));
    }

    IEnumerator SaveWhenReady(string label)
    {
        var s = slime!;
        var photo = _photoJpeg;
        if (photo != null)
        {
            while (!photo.IsCompleted) yield return null;
            if (photo.IsFaulted) { AppPlatform.Services.Toast("The photo could not be stored"); yield break; }
            s.creator.PhotoJpeg = photo.GetAwaiter().GetResult();
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var writing = s.creator.SavePhotoInBackground(label);
        Log.Info($"Saving the slime took {watch.Elapsed.TotalMilliseconds:0.0} ms on the main thread");
        s.creator.PhotoJpeg = null;
        while (!writing.IsCompleted) yield return null;
        Assets.UnloadUnusedAssets();
        bool saved = writing.GetAwaiter().GetResult();
        if (!saved)
        {
            AppPlatform.Services.Toast("The slime could not be saved (the log says why)");
            yield break;
        }
        StoredSlimes.Changed();
        Close();
        s.SlimeIsInMove = true;
        AppPlatform.Services.Toast(label.Length > 0 ? $"Saved “{label}”: find it under My slimes" : "Saved: find it under My slimes");
    }

    // ---- files dropped onto the window ----

    void OnFileDropped(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext == SlimeTrade.Extension) Import(path);
        else if (ext is ".png" or ".jpg" or ".jpeg")
        {
            if (stage is Stage.Closed or Stage.Base or Stage.Decorations) UsePhoto(path);
            else AppPlatform.Services.Toast("Finish stirring first, then drop the picture");
        }
        else AppPlatform.Services.Toast($"'{Path.GetFileName(path)}' is neither a slime file (.slm) nor a picture (PNG, JPEG)");
    }

    /// <summary>Imports a traded slime file, shows it and makes its icon; a refused file only gives a toast.</summary>
    public void Import(string path)
    {
        if (slime == null) return;
        if (stage != Stage.Closed) { AppPlatform.Services.Toast("Finish or cancel the slime you are making first"); return; }
        // Reading, checking (its picture too) and storing the file run on a worker; the frames go on meanwhile.
        var now = DateTime.UtcNow;
        StartCoroutine(ShowWhenImported(Task.Run(() => SlimeTrade.Import(path, now))));
    }

    System.Collections.IEnumerator ShowWhenImported(Task<SlimeTrade.Imported> importing)
    {
        while (!importing.IsCompleted) yield return null;
        SlimeTrade.Imported imported;
        try { imported = importing.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is BadPictureException or IOException or UnauthorizedAccessException or SlimeFileException)
        {
            Log.Warning("Import refused: " + e.Message);
            AppPlatform.Services.Toast(e.Message);
            yield break;
        }
        if (slime == null) yield break;
        ShowImported(imported);
    }

    void ShowImported(SlimeTrade.Imported imported)
    {
        if (slime == null) return;
        string label = Slimer.GetSlimeLabel(imported.Name);
        EnsureSuperSlime();
        try
        {
            ShowRecord(imported);
            slime.slimeName = imported.Name;
            slime.displayLabel = label;
            slime.SaveIcon(SlimeStorage.GetPersistentIconFname(imported.Name));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Showing the imported slime failed");
        }
        StoredSlimes.Changed();
        AppPlatform.Services.Toast($"Imported “{label}”: find it under My slimes");
    }

    void ShowRecord(SlimeTrade.Imported imported)
    {
        var s = slime!;
        var r = imported.Record;
        s.ShowBuiltInSlime(Math.Clamp(r.MyTexture, 0, Math.Max(0, s.slimeData.Length - 1)));
        r.Apply(s);
        if (imported.IsPhoto && s.meshRenderer?.sharedMaterial != null)
        {
            var photo = imported.Photo ?? SlimePictures.ReadFile(SlimeStorage.GetPersistentTexuresFname(imported.Name));
            photo.name = MaterialData.UserTextureName;
            s.meshRenderer.sharedMaterial = new Material(s.meshRenderer.sharedMaterial) { mainTexture = photo, color = Color.white };
        }
    }

    // ---- export ----

    /// <summary>The export button: writes the slime on screen as a ".slm" file into a folder the user picks, or into
    /// Pictures/Gloop where the system has no folder dialog.</summary>
    public void Export()
    {
        if (slime == null) return;
        SlimeData record;
        try { record = SlimeTrade.RecordOf(slime); }
        catch (Exception e) { Log.Exception(e, "Export failed"); AppPlatform.Services.Toast("The slime could not be exported"); return; }
        string label = slime.displayLabel.Length > 0 ? slime.displayLabel : SlimeSwitcher.NameOf(slime.currentSlime);
        var pictures = Path.Combine(SlimeSharing.PicturesRoot(), SlimeSharing.PicturesSubfolder);
        AppPlatform.Services.OpenFolderDialog(SlimeSharing.PicturesRoot(),
            folder => { if (folder == null) AppPlatform.Services.Toast("Export cancelled"); else WriteExport(record, label, folder); },
            () => WriteExport(record, label, pictures));
    }

    static void WriteExport(SlimeData record, string label, string folder)
    {
        try
        {
            var path = SlimeTrade.Export(record, label, folder);
            Log.Info("Slime exported to " + path);
            AppPlatform.Services.Toast($"Saved {Path.GetFileName(path)} in {Path.GetFileName(Path.GetDirectoryName(path))}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SlimeFileException)
        {
            Log.Error($"Export into '{folder}' failed: {e.Message}");
            AppPlatform.Services.Toast("The slime file could not be saved: " + e.Message);
        }
    }
}
