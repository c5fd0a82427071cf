using System.Collections;
using System.Numerics;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Util;

namespace Gloop.Game.Modes;

/// <summary>The picture slime: a glossy slime dome wearing a picture. Pressing and dragging it ripples it with a squish;
/// the panel at the top holds the menu, pick-a-picture and screenshot buttons and the coin counter (refreshed every
/// 0.1 s), and moves down on tall screens. A picture chosen in the file dialog, or dropped onto the window, becomes the
/// slime's picture and is kept in the data folder for the next visit; a file that is no readable picture changes
/// nothing and says so.</summary>
public sealed class PictureSlime : Behaviour, IMouseDownHandler, IMouseDragHandler, IMouseUpHandler
{
    /// <summary>Where the chosen picture is kept, inside the data folder.</summary>
    public const string KeptPicture = "PictureSlime/picture.png";
    /// <summary>Largest side of the picture the slime wears (bigger ones are scaled down).</summary>
    public const int MaxSide = 512;
    const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The app badge, shown only while a screenshot is taken.</summary>
    public GameObject? IconImage;
    public Text? coinsText;
    public GameObject? ShareImagePanel;
    /// <summary>The renderer whose material wears the picture.</summary>
    public MeshRenderer? slimeRenderer;
    /// <summary>The picture before any was chosen.</summary>
    public Texture2D? defaultPicture;

    public static PictureSlime? instance { get => Singleton<PictureSlime>.Value; set => Singleton<PictureSlime>.Value = value; }
    [NonSerialized] int _shown = -1;
    [NonSerialized] bool _dragging;
    [NonSerialized] RippleModifier? _ripple;
    [NonSerialized] AudioSource? _audio;
    [NonSerialized] Action<string>? _dropHandler;
    [NonSerialized] Texture2D? _picture;
    [NonSerialized] float _squish;

    /// <summary>The picture the slime wears now.</summary>
    public Texture2D? Picture => _picture;
    public static string KeptPicturePath => Path.Combine(AppPlatform.DataFolder, KeptPicture);

    protected override void Awake() => Singleton<PictureSlime>.LastWins(this);

    protected override void OnEnable()
    {
        _dropHandler ??= path => UsePictureFile(path);
        AppPlatform.Services.FileDropped += _dropHandler;
    }

    protected override void OnDisable()
    {
        if (_dropHandler != null) AppPlatform.Services.FileDropped -= _dropHandler;
    }

    protected override void OnDestroy() => Singleton<PictureSlime>.Release(this);

    protected override void Start()
    {
        _ripple = GetComponent<RippleModifier>();
        _audio = GetComponent<AudioSource>();
        TallScreen.Apply(ShareImagePanel?.rectTransform, Screen.width, Screen.height);
        LoadKeptPicture();
        StartCoroutine(RefreshCoins());
    }

    IEnumerator RefreshCoins()
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            int b = Coins.Balance;
            if (b != _shown && coinsText != null) { _shown = b; coinsText.text = Coins.Short(b); }
            yield return wait;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) { OnMainMenuClick(); return; }
        if (_squish > 0)
        {
            _squish = MathF.Max(0, _squish - Time.deltaTime * 2.5f);
            float k = 0.06f * _squish * MathF.Sin(_squish * 18f);
            transform.localScale = new Vector3(1 + k, 1 - k, 1);
        }
    }

    public void OnMouseDown(ColliderPointerEventData e)
    {
        _dragging = true;
        Log.Debug("Mouse drag");
        Ripple(e, 0.18f);
        if (_audio != null) { _audio.Stop(); _audio.Play(); }
    }

    /// <summary>While dragged over the slime: ripples follow the pointer and the squish sound starts again as soon as
    /// it has played out (restarting it every frame would only ever play its first few milliseconds).</summary>
    public void OnMouseDrag(ColliderPointerEventData e)
    {
        if (!e.isOver) return;
        if (Time.frameCount % 6 == 0) Ripple(e, 0.08f);
        if (_audio != null && !_audio.isPlaying) _audio.Play();
    }

    public void OnMouseUp(ColliderPointerEventData e) => _dragging = false;

    void Ripple(ColliderPointerEventData e, float height)
    {
        _ripple?.RippleAtWorld(new Vector3(e.worldPosition, transform.position.Z), height);
        _squish = 1;
    }

    /// <summary>Opens the file dialog for a picture (or, where the system has none, waits for one dropped onto the window).</summary>
    public void PickAnImage()
    {
        Content.GameSounds.Play(Content.GameSounds.ClickName);
        try { AppPlatform.Services.OpenPictureDialog(path => { if (path != null) UsePictureFile(path); }); }
        catch (Exception e) { Log.Exception(e, "Opening the file dialog failed"); AppPlatform.Services.Toast("Drop a picture onto the window"); }
    }

    /// <summary>Makes the picture in the file the slime's picture and keeps it for the next visit; when the file cannot
    /// be read as a picture the slime keeps its picture and the user is told. The file is read and decoded on a worker
    /// (a large picture takes longer than a frame); the newest of several quick drops wins.</summary>
    public void UsePictureFile(string path)
    {
        int ticket = ++_pictureTicket;
        _reading++;
        var reading = Task.Run(() => Decode(File.ReadAllBytes(CheckSize(path)), Path.GetFileName(path)));
        StartCoroutine(WearWhenRead(reading, path, ticket));
    }

    int _pictureTicket, _reading;

    /// <summary>Whether a picture file is still being read (tests wait for it).</summary>
    public bool IsReading => _reading > 0;

    IEnumerator WearWhenRead(Task<Texture2D> reading, string path, int ticket)
    {
        while (!reading.IsCompleted) yield return null;
        _reading--;
        Texture2D tex;
        try { tex = reading.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The picture '{path}' could not be read: {e.Message}");
            AppPlatform.Services.Toast("That file is not a picture Gloop can read");
            yield break;
        }
        if (ticket == _pictureTicket) UseDecodedPicture(tex);
    }

    void UseDecodedPicture(Texture2D tex)
    {
        Wear(tex);
        Keep(tex);
        AppPlatform.Services.Toast("Your picture is on the slime");
    }

    static string CheckSize(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new IOException("the file does not exist");
        if (info.Length > MaxFileBytes) throw new InvalidDataException("the file is too big for a picture");
        return path;
    }

    /// <summary>Decodes a PNG or JPEG into a square picture (the middle of a long one) of at most <see cref="MaxSide"/>.</summary>
    public static Texture2D Decode(byte[] bytes, string name)
    {
        PictureDecoder.Picture img;
        try { img = PictureDecoder.Decode(bytes, "The picture"); }
        catch (BadPictureException e) { throw new InvalidDataException(e.Message, e); }
        int side = Math.Min(img.Width, img.Height);
        int x0 = (img.Width - side) / 2, y0 = (img.Height - side) / 2;
        int outSide = Math.Min(side, MaxSide);
        var tex = new Texture2D(outSide, outSide, true) { name = name, wrapMode = TextureWrapMode.Clamp };
        var dst = tex.RawArray;
        // Box filter over the source pixels that fall in each output pixel; image rows run top down, texture rows bottom up.
        for (int oy = 0; oy < outSide; oy++)
        {
            int sy0 = y0 + oy * side / outSide, sy1 = Math.Max(sy0 + 1, y0 + (oy + 1) * side / outSide);
            for (int ox = 0; ox < outSide; ox++)
            {
                int sx0 = x0 + ox * side / outSide, sx1 = Math.Max(sx0 + 1, x0 + (ox + 1) * side / outSide);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int si = (sy * img.Width + sx) * 4;
                        r += img.Rgba[si]; g += img.Rgba[si + 1]; b += img.Rgba[si + 2]; a += img.Rgba[si + 3]; n++;
                    }
                int di = ((outSide - 1 - oy) * outSide + ox) * 4;
                dst[di] = (byte)(r / n); dst[di + 1] = (byte)(g / n); dst[di + 2] = (byte)(b / n); dst[di + 3] = 255;
                _ = a;
            }
        }
        tex.Apply();
        return tex;
    }

    void Wear(Texture2D tex)
    {
        _picture = tex;
        var mat = slimeRenderer?.material;
        if (mat != null) mat.mainTexture = tex;
    }

    void Keep(Texture2D tex)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(KeptPicturePath)!);
            AtomicFile.WriteAllBytes(KeptPicturePath, TexturePng.Encode(tex));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Keeping the picture for the next visit failed: {e.Message}");
            AppPlatform.Services.Toast("The picture is on the slime, but could not be kept for next time");
        }
    }

    void LoadKeptPicture()
    {
        var path = KeptPicturePath;
        if (File.Exists(path))
        {
            try { Wear(Decode(File.ReadAllBytes(CheckSize(path)), "Kept picture")); return; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"The kept picture '{path}' could not be read ({e.Message}); the slime wears its own picture");
            }
        }
        if (defaultPicture != null) Wear(defaultPicture);
    }

    /// <summary>Takes a screenshot with the panel hidden and the app badge shown, saves it and puts it on the clipboard.</summary>
    public void OnScreenShotClick()
    {
        var share = GeneralScript._instance;
        if (share == null || share.IsDestroyed) share = gameObject.AddComponent<GeneralScript>();
        Content.GameSounds.Play(Content.GameSounds.ClickName);
        share.TakeScreenShot(ShareImagePanel, IconImage);
    }

    public void OnMainMenuClick()
    {
        Content.GameSounds.Play(Content.GameSounds.ClickName);
        Shell.GamePlayObj.GoHomeThroughInterstitial(() => SceneManager.LoadScene(MenuSceneBuilder.SceneName));
    }

    public bool IsDragging => _dragging;
}
