using Gloop.Game.Records;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;


namespace Gloop.Game.Catalogue;

/// <summary>Switching the slime on show: by number among the built-in records, by name from the slime files, and
/// leaving the play view and the scene. The operations belong to the slime component (it forwards to these); they
/// work on its record table, materials, renderer, light and sound, and on the scene's panels.
///
/// Bad input never takes the slime away: a number no record carries, a name without a file, a file that does not
/// read and a record whose material number has no material are refused before anything of the slime changes.</summary>
public static class SlimeCatalogue
{
    public const string NoRecordMessage = "your index not assign to any texture : ";

    /// <summary>Puts record <paramref name="record"/>'s look on: the material (a private copy, so tinting it never
    /// changes the shared one), its movement sound and its tint.</summary>
    public static void Show(Slimer s, SlimeData record, Material material)
    {
        s.ChangeSlimeAudio(record.SoundIndex);
        var r = s.meshRenderer;
        if (r == null) return;
        if (!ReferenceEquals(r.sharedMaterial, material)) r.sharedMaterials = new Material?[] { material };
        var m = r.sharedMaterial;
        if (m != null) m.color = record.ambientLightColor?.ToColor() ?? Color.white;
    }

    /// <summary>Material <paramref name="index"/> of the table, or an error naming what is missing.</summary>
    static Material MaterialAt(Slimer s, int index)
    {
        if (index < 0 || index >= s.SlimeMaterials.Length)
            throw new IndexOutOfRangeException($"Slime material {index} is outside the material table (0 to {s.SlimeMaterials.Length - 1})");
        return s.SlimeMaterials[index] ?? throw new InvalidOperationException($"Slime material {index} is missing");
    }

    /// <summary>The first record whose number (MyTexture) is <paramref name="n"/>, or null.</summary>
    public static SlimeData? RecordFor(Slimer s, int n)
    {
        foreach (var r in s.slimeData)
            if (r != null && r.MyTexture == n) return r;
        return null;
    }

    /// <summary>Plays built-in slime <paramref name="n"/>. Errors are not caught: they reach the caller.</summary>
    public static void PlaySlimeWithIndex(Slimer s, int n)
    {
        if (s.meshRenderer != null) s.meshRenderer.enabled = true;
        var launcher = SlimeTypeHandler.instance ?? throw new InvalidOperationException("The slime scene has no launcher to show the super slime");
        launcher.LoadSuperSlime();
        launcher.UnloadTickleSlime();
        s.slimeWithIndex = true;
        var record = RecordFor(s, n);
        if (record == null)
        {
            Log.Warning(NoRecordMessage + n);
            return;
        }
        // Checked before anything changes, so that a record without a material leaves the slime as it was.
        var material = new Material(MaterialAt(s, record.MyTexture));
        // The renderer takes the material before the record rebuilds the lattice, so that the set-up of the
        // picture works on the picture this slime shows.
        if (s.meshRenderer != null) s.meshRenderer.sharedMaterials = new Material?[] { material };
        record.Apply(s);
        Show(s, record, material);
        SetLightFrom(s, record);
        s.currentSlime = n;
        s.shownStoredSlime = "";
    }

    /// <summary>Turns the directional light by the record's light rotation. A unit quaternion is a rotation and
    /// is used as one; anything else carries Euler angles in degrees in its x, y and z.</summary>
    static void SetLightFrom(Slimer s, SlimeData record)
    {
        var light = s.directionalLight;
        var q = record.lightLocalRotation;
        if (light == null || q == null) return;
        float len2 = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (MathF.Abs(len2 - 1f) < 1e-3f) light.transform.localRotation = q.ToQuaternion();
        else if (float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z)) light.transform.localEulerAngles = new System.Numerics.Vector3(q.x, q.y, q.z);
    }

    /// <summary>Plays the stored slime named by the button. Every error is logged; the slime on show stays.</summary>
    public static void PlaySelectedSlime(Slimer s, GameObject button)
    {
        var loading = s.Loading;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            s.currentSlimeName = button.name;
            loading?.SetActive(true);
            if (s.meshRenderer != null) s.meshRenderer.enabled = true;
            Log.Info("Name of current slime is " + button.name);
            var record = SlimeStorage.GetCurrentSlime(button.name) ?? throw new FileNotFoundException($"There is no slime named '{button.name}'");
            Log.Info("child name is " + record.childObject);
            var material = new Material(MaterialAt(s, record.MyTexture));
            if (s.meshRenderer != null) s.meshRenderer.sharedMaterials = new Material?[] { material };
            record.Apply(s);
            if (!string.IsNullOrEmpty(record.childObject)) record.ApplyChildren(s);
            Show(s, record, material);
            loading?.SetActive(false);
            s.SlimeIsInMove = true;
            s.shownStoredSlime = button.name;
            SlimeSwitcher.NoteSwitch("stored slime '" + Slimer.GetSlimeLabel(button.name) + "'", t0);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Playing the stored slime failed");
            // A spinner left on screen would block the scene; the slime on show stays playable.
            loading?.SetActive(false);
        }
    }

    /// <summary>Plays the photo slime named by the button: its record with its own picture.</summary>
    public static void PlaySelectedPhotoSlime(Slimer s, GameObject button)
    {
        try
        {
            s.currentSlimeName = button.name;
            Log.Info("Name of current slime is " + button.name);
            var record = SlimeStorage.GetCurrentSlime(button.name) ?? throw new FileNotFoundException($"There is no slime named '{button.name}'");
            var material = new Material(MaterialAt(s, record.MyTexture));
            var picture = GetCurrentTexture(button.name);
            if (s.meshRenderer != null) s.meshRenderer.enabled = true;
            material.mainTexture = picture;
            if (s.meshRenderer != null) s.meshRenderer.sharedMaterials = new Material?[] { material };
            record.Apply(s);
            Show(s, record, material);
            s.SlimeIsInMove = true;
            s.shownStoredSlime = button.name;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Playing the photo slime failed");
        }
    }

    /// <summary>The photo texture stored for a slime name, decoded from its JPEG or PNG file; a 2 × 2 picture when the
    /// file is missing or does not decode.</summary>
    public static Texture2D GetCurrentTexture(string name)
    {
        try
        {
            string path = SlimeStorage.GetPersistentTexuresFname(name);
            var file = GameUtils.ReadFromFile(path);
            if (file.error.Length > 0) Log.Warning("Error loading icon file - " + path + ": " + file.error);
            var tex = new Texture2D(2, 2) { name = name };
            if (file.bytes.Length > 0 && !LoadImage(tex, file.bytes)) Log.Warning($"The picture of '{name}' does not decode; the slime shows a blank picture");
            return tex;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reading the slime's picture failed");
            return new Texture2D(2, 2) { name = name };
        }
    }

    /// <summary>Largest side of a picture the slime accepts (a bigger one is refused, not decoded).</summary>
    public const int MaxPictureSide = 8192;

    /// <summary>Decodes JPEG or PNG bytes into the texture (resizing it to the picture); false, texture unchanged,
    /// when the bytes are not a picture.</summary>
    public static bool LoadImage(Texture2D tex, byte[] bytes)
    {
        try
        {
            var img = PictureDecoder.Decode(bytes);
            if (img.Width > MaxPictureSide || img.Height > MaxPictureSide) return false;
            int w = img.Width, h = img.Height, row = w * 4;
            var flipped = new byte[img.Rgba.Length];
            // The picture's rows run top to bottom; the texture's bottom to top.
            for (int y = 0; y < h; y++) Buffer.BlockCopy(img.Rgba, (h - 1 - y) * row, flipped, y * row, row);
            tex.Reinitialize(w, h);
            tex.LoadRawData(flipped);
            tex.Apply();
            return true;
        }
        catch (BadPictureException e)
        {
            Log.Warning(e.Message);
            return false;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Re-applies the record at position <c>defaultSlimeIndex</c> of the table (by position), without
    /// decorations. Errors are logged.</summary>
    public static void LoadDefaultSlime(Slimer s)
    {
        try
        {
            int at = s.defaultSlimeIndex;
            if (at < 0 || at >= s.slimeData.Length || s.slimeData[at] == null)
                throw new IndexOutOfRangeException($"Slime record {at} is outside the record table (0 to {s.slimeData.Length - 1})");
            var record = s.slimeData[at]!;
            var material = new Material(MaterialAt(s, record.MyTexture));
            if (s.meshRenderer != null) s.meshRenderer.sharedMaterials = new Material?[] { material };
            record.Apply(s, false);
            Show(s, record, material);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Showing the default slime failed");
        }
    }

    /// <summary>Loads and applies the stored slime <paramref name="name"/> (nothing when it has none), takes its
    /// label and plays the start sound. A file that does not read is logged and changes no setting.</summary>
    public static void ChangeSlime(Slimer s, string name)
    {
        s.slimeName = name;
        try { SlimeStorage.Load(name, s); }
        catch (Exception e) { Log.Exception(e, $"The slime '{name}' could not be loaded"); }
        s.displayLabel = Slimer.GetSlimeLabel(name);
        var start = s.audioSlimeStart;
        if (start != null && start.clip != null) start.Play();
    }

    /// <summary>Shows the play panel; the name is not used.</summary>
    public static void OnChangeSlime(Slimer s, string name)
    {
        try { s.PlayPanel?.SetActive(true); }
        catch (Exception e) { Log.Exception(e, "Showing the play panel failed"); }
    }

    /// <summary>Seconds of play after which a slime scene that never sent the user to the store forgets them.</summary>
    public const float RatingPlaySeconds = 180f;

    public static void OnShowSlimeSelection(Slimer s)
    {
        Settings.Save();
        Time.targetFrameRate = 60;
        if (s.slimeMoveTime > RatingPlaySeconds && Settings.GetInt(SettingKeys.Rating, 0) == 0) s.slimeMoveTime = 0;
        s.SlimeSelectPanel?.SetActive(false);
        var cam = s.mainCamera;
        if (cam != null) cam.orthographicSize = s.initialCameraSize;
    }

    /// <summary>Leaves the slime scene for the launch scene (position 0), hiding the slime first.</summary>
    public static void Home(Slimer s)
    {
        s.SlimeIsInMove = false;
        try
        {
            s.bowl?.SetActive(false);
            OnShowSlimeSelection(s);
            s.OnboardPanel?.SetActive(false);
            if (s.meshRenderer != null) s.meshRenderer.enabled = false;
            var cam = s.mainCamera;
            if (cam != null) cam.orthographicSize = s.initialCameraSize;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Going home failed");
        }
        s.Loading?.SetActive(true);
        SceneManager.LoadSceneAsync(0);
    }
}
