using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;


namespace Gloop.Game.Creation;

/// <summary>What the slime does for the creation UI: records how far a creation got, forwards a decoration choice
/// to the stirring panel, lights the progress row, leaves a creation, saves the slime as a user's photo slime or
/// into the built-in catalogue (authoring), loads a slime by name, and renders and saves icons. One per slime;
/// <see cref="Slimer"/> keeps the operation names and calls in here.</summary>
public sealed class SlimeCreator
{
    public const string ProtoStir = "ProtoStir", ChildrenStir = "ChildrenStir";
    /// <summary>The authoring list of the asset folder.</summary>
    public const string SlimeListFile = "SlimeList.txt";
    public const int IconSize = 256;
    public const int IconQuality = 75;

    readonly Slimer _slime;

    /// <summary>Stage of the creation in progress: null, <see cref="ProtoStir"/> or <see cref="ChildrenStir"/>.</summary>
    public string? createState;
    /// <summary>Reported base slime, decoration and colour (reported as they stand; this flow does not set them).</summary>
    public string? createProto;
    public string? createChild;
    public float createColor;

    public SlimeCreator(Slimer slime) { _slime = slime; }

    // ---- choices ----

    public void CreateProto(string name) => createState = ProtoStir;

    public void OnCreateChildren(string name)
    {
        createState = ChildrenStir;
        var panel = ManageStirIngredients.instance;
        if (panel == null) { Log.Warning("No stirring panel in the scene for the decoration " + name); return; }
        panel.ChangeBackground(ManageStirIngredients.SlimeType.None, name);
    }

    public void OnCreateChildrenAutoColor(string name) => createState = ChildrenStir;

    /// <summary>Re-applies the default record without decorations; an error is logged.</summary>
    public void OnCreateLabelComplete()
    {
        try
        {
            var data = _slime.slimeData;
            int i = _slime.defaultSlimeIndex;
            if (i < 0 || i >= data.Length || data[i] == null)
                throw new IndexOutOfRangeException($"There is no built-in slime at position {i} (0 to {data.Length - 1})");
            data[i]!.Apply(_slime, false);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Re-applying the default slime failed");
        }
    }

    public void OnFilenameInputEndEdit(string text)
    {
        text = BidiControls.Strip(text);
        Log.Info("fname = " + text);
        _slime.displayLabel = text;
        _slime.slimeName = text;
    }

    /// <summary>Shows the first round(n × t) images of the progress row (an exact half to the even neighbour).</summary>
    public void SetProgressBar(float t)
    {
        var row = _slime.progressBar;
        if (row == null) return;
        int n = row.transform.childCount;
        float x = n * t;   // in single precision: 5 × 0.1 is then exactly 0.5, which goes to 0
        int k = float.IsFinite(x) ? (int)Math.Clamp(Math.Round((double)x, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;
        for (int i = 0; i < n; i++)
        {
            var child = row.transform.GetChild(i).gameObject;
            bool show = i < k;
            if (child.GetComponent<Image>() is { } img) img.enabled = show;
            else child.SetActive(show);
        }
    }

    /// <summary>Leaves a creation: the play view back (scale, bowl, selection panel state, camera), the slime's
    /// decorations hidden, and the stage reached reported as "CreateCancel". The stage itself is kept.</summary>
    public void OnCreateCancel()
    {
        var s = _slime;
        s.transform.localScale = System.Numerics.Vector3.One;
        s.bowl?.SetActive(false);
        try { s.OnShowSlimeSelection(); }
        catch (Exception e) { Log.Exception(e, "Cancelling the creation failed"); }
        var t = s.transform;
        for (int i = t.childCount - 1; i >= 0; i--) t.GetChild(i).gameObject.SetActive(false);
        if (s.mainCamera != null) s.mainCamera.orthographicSize = s.initialCameraSize;
        s.AnalyticsEvent("CreateCancel", new Dictionary<string, object?>
        {
            ["state"] = createState,
            ["proto"] = createProto,
            ["color"] = createColor,
            ["child"] = createChild,
            ["label"] = s.displayLabel,
        });
    }

    // ---- saving ----

    /// <summary>Saves the current slime as a photo slime of the user under a new name made from the label: its
    /// photo (when it shows one) as the photo texture, the record, then the icon. Any error is logged and the
    /// steps after it do not run; each file is written whole or not at all.</summary>
    public void SavePhoto(string label)
    {
        try
        {
            _slime.slimeName = SlimeStorage.CreateUserFname(label ?? "");
            var name = _slime.slimeName;
            if (PhotoJpeg is { } photo) AtomicFile.WriteNew(SlimeStorage.GetPersistentTexuresFname(name), photo);
            SlimeStorage.SaveRecord(SlimeStorage.GetPersistentPhotoFname(name), new SlimeData(_slime), createNew: true);
            SaveIcon(SlimeStorage.GetPersistentIconFname(name));
            Assets.UnloadUnusedAssets();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the photo slime failed");
        }
    }

    /// <summary>The same save with only what needs the slime on the main thread: the name, the record's values and
    /// the icon's picture are taken now; encoding and writing the files (photo, record, icon, in that order, each
    /// whole or not at all) run on a worker. The task says whether all of it was written; errors are logged.</summary>
    public Task<bool> SavePhotoInBackground(string label)
    {
        try
        {
            _slime.slimeName = SlimeStorage.CreateUserFname(label ?? "");
            var name = _slime.slimeName;
            string texturePath = SlimeStorage.GetPersistentTexuresFname(name), recordPath = SlimeStorage.GetPersistentPhotoFname(name),
                iconPath = SlimeStorage.GetPersistentIconFname(name);
            var record = new SlimeData(_slime);
            var photo = PhotoJpeg;
            var icon = RenderSlimeIcon() ?? throw new InvalidOperationException("No icon could be rendered for '" + iconPath + "'");
            return Task.Run(() =>
            {
                try
                {
                    if (photo != null) AtomicFile.WriteNew(texturePath, photo);
                    SlimeStorage.SaveRecord(recordPath, record, createNew: true);
                    AtomicFile.WriteNew(iconPath, SlimePictures.EncodeJpeg(icon, IconQuality));
                    return true;
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Saving the photo slime failed");
                    return false;
                }
            });
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the photo slime failed");
            return Task.FromResult(false);
        }
    }

    /// <summary>The JPEG of the photo the slime shows (a photo slime in the making), written as its photo texture
    /// when it is saved; null for a slime without a photo.</summary>
    public byte[]? PhotoJpeg;

    /// <summary>Saves the slime and its icon into the built-in catalogue of the asset folder and lists its name in
    /// "SlimeList.txt" (once). Only at full render quality; nothing happens for a blank name. A name that would
    /// leave the asset folder (a path separator, "..") is refused by the store's name rule and logged.</summary>
    public void OnSave()
    {
        var name = _slime.slimeName ?? "";
        if (name.Trim().Length == 0) return;
        if (Slimer.renderQuality != RenderQuality.High)
        {
            Log.Error("Saving only allowed when RENDER_QUALITY == RenderQuality.High");
            return;
        }
        try
        {
            SlimeStorage.Save(SlimeStorage.GetAssetFname(name), _slime);
            SaveIcon(SlimeStorage.GetAssetIconFname(name));
            var listPath = Path.Join(AppPlatform.AssetFolder, SlimeListFile);
            // A missing list reads as empty; a list that exists but does not read ends the save (writing over it
            // would lose the names in it).
            string text = "";
            if (File.Exists(listPath))
            {
                var list = GameUtils.ReadFromFile(listPath);
                if (list.error.Length != 0) throw new IOException("The slime list '" + listPath + "' could not be read: " + list.error);
                text = list.text;
            }
            if (!IsListed(text, name))
            {
                var sb = new System.Text.StringBuilder(text);
                if (sb.Length > 0 && sb[^1] != '\n') sb.Append('\n');
                sb.Append(name).Append('\n');
                AtomicFile.WriteAllText(listPath, sb.ToString());
            }
            Assets.UnloadUnusedAssets();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the slime failed");
        }
    }

    /// <summary>Whether a line of the list has the name as its first ";"-separated field.</summary>
    public static bool IsListed(string listText, string name)
    {
        foreach (var raw in listText.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            int semi = line.IndexOf(';');
            if ((semi < 0 ? line : line[..semi]) == name) return true;
        }
        return false;
    }

    /// <summary>Loads the record named by <see cref="Slimer.slimeName"/> onto the slime. Errors are not caught.</summary>
    public void OnLoad()
    {
        var name = _slime.slimeName ?? "";
        if (name.Trim().Length != 0) SlimeStorage.Load(name, _slime);
    }

    // ---- icons ----

    /// <summary>The slime through the icon camera, 256 × 256, only the "Default" layer; null (logged) on error,
    /// the icon camera then stays on.</summary>
    public Texture2D? RenderSlimeIcon()
    {
        try
        {
            var cam = _slime.txCamera ?? throw new InvalidOperationException("The icon camera \"TxCamera\" is missing");
            cam.enabled = true;
            // A square icon shows the middle of the sheet across its whole width (the sheet is twice as tall as wide).
            float width = _slime.xSize * MathF.Abs(_slime.transform.localScale.X);
            if (width > 0 && cam.orthographic) cam.orthographicSize = width / 2f * 0.96f;
            var tex = GameUtils.RenderToTexture(cam, IconSize, IconSize, new[] { "Default" });
            cam.enabled = false;
            return tex;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Drawing the slime's icon failed");
            return null;
        }
    }

    /// <summary>Writes the icon as a JPEG of quality 75 at the path, replacing any file there; errors are logged.</summary>
    public void SaveIcon(string path)
    {
        try
        {
            var icon = RenderSlimeIcon() ?? throw new InvalidOperationException("No icon could be rendered for '" + path + "'");
            AtomicFile.WriteAllBytes(path, SlimePictures.EncodeJpeg(icon, IconQuality));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the slime's icon failed");
        }
    }
}
