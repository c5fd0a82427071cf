using Gloop.Game.Slimes;
using Gloop.Game.Storage;


namespace Gloop.Game.Creation;

/// <summary>The selection panel of the user's own slimes: a scrolling grid of cards, newest first, each with the
/// slime's icon and label; a tap plays the slime, the small bin button deletes it after a confirmation. The cards
/// come up at once with a soft placeholder; the icons are decoded on a worker and put in as they arrive, a few per
/// frame, so a long list opens without a wait. A damaged icon keeps the placeholder.</summary>
public sealed class UserSlimePanel : Behaviour
{
    public static UserSlimePanel? instance { get => Singleton<UserSlimePanel>.Value; set => Singleton<UserSlimePanel>.Value = value; }

    public Slimer? slime;
    /// <summary>The panel object (shown while the list is open).</summary>
    public GameObject? panel;
    /// <summary>The grid the cards go into (the content of a scroll view).</summary>
    public RectTransform? content;
    public ScrollRect? scroll;
    public GameObject? emptyHint;
    public GameObject? confirm;
    public Text? confirmText;
    public Color cardColour = Color.white, ink = new(0.4f, 0.25f, 0.55f), placeholder = new(0.93f, 0.88f, 1f);
    /// <summary>Icons put in per frame.</summary>
    public int iconsPerFrame = 6;

    readonly List<Card> _cards = new();
    readonly IconLoader _icons = new();
    readonly CardCulling _culling = new();
    string? _pendingDelete;

    sealed class Card
    {
        public StoredSlimes.Entry Entry = null!;
        public GameObject Root = null!;
        public RawImage Icon = null!;
    }

    public IReadOnlyList<StoredSlimes.Entry> Entries => _cards.Select(c => c.Entry).ToList();
    public int IconsShown => _cards.Count(c => c.Icon.texture != null);
    public bool IsOpen => panel != null && panel.activeSelf;

    protected override void Awake() => Singleton<UserSlimePanel>.LastWins(this);
    protected override void OnDestroy() { Singleton<UserSlimePanel>.Release(this); StoredSlimes.ListChanged -= OnListChanged; }
    protected override void OnEnable() => StoredSlimes.ListChanged += OnListChanged;
    protected override void OnDisable() => StoredSlimes.ListChanged -= OnListChanged;

    protected override void Start()
    {
        slime ??= Slimer.instance;
        if (panel != null && panel.activeSelf) panel.SetActive(false);
        confirm?.SetActive(false);
    }

    void OnListChanged() { if (IsOpen) Refresh(); }

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            CreationPanel.ClaimEscape();
            if (confirm != null && confirm.activeSelf) KeepSlime(); else Close();
        }
        if (IsOpen && scroll?.viewport != null) _culling.Apply(scroll.viewport);
        // Hidden by someone else (the slime's selection reset): the slime is drawn again.
        if (!IsOpen && _pausedCamera != null) { _pausedCamera.enabled = true; _pausedCamera = null; }
        _icons.Pump(iconsPerFrame, (i, t) =>
        {
            if (i >= _cards.Count) return;
            t.name = "Icon " + _cards[i].Entry.Name;
            _cards[i].Icon.texture = t;
            _cards[i].Icon.color = Color.white;
        });
    }

    Camera? _pausedCamera;

    public void Open()
    {
        if (panel == null || CreationPanel.IsOpen) return;
        panel.SetActive(true);
        // The list covers the whole window: the slime behind it is not drawn meanwhile (a software renderer
        // then keeps the list scrolling at the frame cap).
        if (slime?.mainCamera is { enabled: true } cam) { cam.enabled = false; _pausedCamera = cam; }
        Refresh();
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
    }

    public void Close()
    {
        confirm?.SetActive(false);
        panel?.SetActive(false);
        if (_pausedCamera != null) { _pausedCamera.enabled = true; _pausedCamera = null; }
    }


    /// <summary>Builds the cards anew from the data folder and starts decoding their icons.</summary>
    public void Refresh()
    {
        _icons.Cancel();
        foreach (var c in _cards) GameObject.Destroy(c.Root);
        _cards.Clear();
        _culling.Clear();
        if (content == null) return;
        var entries = StoredSlimes.List();
        foreach (var e in entries)
        {
            var card = MakeCard(e);
            _cards.Add(card);
            _culling.Add(card.Root);
        }
        emptyHint?.SetActive(entries.Count == 0);
        _icons.Start(entries.Select(e => e.IconPath).ToArray());
    }

    Card MakeCard(StoredSlimes.Entry e)
    {
        var root = GameObject.CreateUI(e.Name, content!);
        var bg = root.AddComponent<Image>();
        bg.color = cardColour; bg.cornerRadius = 44;
        var iconRt = GameObject.CreateUI("Icon", root.transform).rectTransform!.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(220, 220), new System.Numerics.Vector2(0, -18));
        var icon = iconRt.gameObject.AddComponent<RawImage>();
        icon.color = placeholder; icon.raycastTarget = false;
        var labelRt = GameObject.CreateUI("Label", root.transform).rectTransform!.Place(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(280, 60), new System.Numerics.Vector2(0, 12));
        var label = labelRt.gameObject.AddComponent<Text>();
        label.text = e.Label.Length > 0 ? e.Label : "My slime"; label.fontSize = 36; label.color = ink; label.wrap = false;
        root.AddComponent<Button>().onClick.AddListener(() => Play(e));
        var binRt = GameObject.CreateUI("DeleteButton", root.transform).rectTransform!.Place(new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(76, 76), new System.Numerics.Vector2(-6, -6));
        var bin = binRt.gameObject.AddComponent<Image>();
        bin.color = new Color(1f, 0.9f, 0.93f, 0.95f); bin.cornerRadius = 38;
        var x = GameObject.CreateUI("X", binRt).rectTransform!.Stretch().gameObject.AddComponent<Text>();
        x.text = "×"; x.fontSize = 56; x.color = new Color(0.85f, 0.3f, 0.45f);
        binRt.gameObject.AddComponent<Button>().onClick.AddListener(() => AskDelete(e));
        return new Card { Entry = e, Root = root, Icon = icon };
    }

    /// <summary>Plays a stored slime (a photo slime with its photo) and closes the list.</summary>
    public void Play(StoredSlimes.Entry e)
    {
        var button = _cards.FirstOrDefault(c => c.Entry.Name == e.Name)?.Root;
        if (button != null) Play(e, button);
    }

    /// <summary>Plays a stored slime that has no card open (asked for from the menu).</summary>
    public void PlayStored(StoredSlimes.Entry e)
    {
        var button = new GameObject(e.Name);
        try { Play(e, button); }
        finally { GameObject.Destroy(button); }
    }

    void Play(StoredSlimes.Entry e, GameObject button)
    {
        if (slime == null) return;
        // A slime whose record does not read is not played (the slime on show would stay with a wrong label): the
        // user is told and asked whether to remove it.
        if (Unreadable(e) is { } why)
        {
            string label = e.Label.Length > 0 ? e.Label : "My slime";
            Log.Warning($"The slime '{e.Name}' cannot be opened: {why}");
            AppPlatform.Services.Toast($"“{label}” could not be opened: its file is damaged");
            if (!IsOpen) Open();
            AskDelete(e);
            if (confirmText != null) confirmText.text = $"“{label}” is damaged and cannot be opened. Remove it?";
            return;
        }
        // The list closes first: it pauses the main camera, and the decorations of the slime are placed where that
        // camera sees the slime (without it, each one would search the whole sheet in vain).
        Close();
        if (e.IsPhoto && File.Exists(SlimeStorage.GetPersistentTexuresFname(e.Name))) slime.PlaySelectedPhotoSlime(button);
        else slime.PlaySelectedSlime(button);
        slime.slimeName = e.Name;
        slime.displayLabel = e.Label;
        AppPlatform.Services.Toast(e.Label.Length > 0 ? e.Label : "My slime");
    }

    /// <summary>Why the slime's record cannot be read, or null when it reads.</summary>
    static string? Unreadable(StoredSlimes.Entry e)
    {
        try
        {
            return SlimeStorage.check(e.Name) == null ? "its file is missing" : null;
        }
        catch (Exception ex) when (ex is SlimeFileException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return ex.Message;
        }
    }

    public void AskDelete(StoredSlimes.Entry e)
    {
        _pendingDelete = e.Name;
        if (confirmText != null) confirmText.text = $"Delete “{(e.Label.Length > 0 ? e.Label : "My slime")}”?";
        confirm?.SetActive(true);
    }

    public void ConfirmDelete()
    {
        var name = _pendingDelete;
        _pendingDelete = null;
        confirm?.SetActive(false);
        if (name == null) return;
        try { StoredSlimes.Delete(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Deleting the slime '{name}' failed: {e.Message}");
            AppPlatform.Services.Toast("The slime could not be deleted");
            Refresh();
        }
    }

    public void KeepSlime()
    {
        _pendingDelete = null;
        confirm?.SetActive(false);
    }
}
