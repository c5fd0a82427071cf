using System.Numerics;
using Gloop.Game.Scenes;

namespace Gloop.Game.Shell;

/// <summary>"Leave Gloop?" wherever Escape would otherwise quit or find no way out: on the splash, over the consent
/// form of the first start and over the no-internet popup. It sits above all of them (its own canvas, kept across
/// scenes), takes that Escape for itself, and a second Escape or Stay closes it again. The menu keeps its own
/// question for its own Escape.</summary>
public sealed class QuitAsk : Behaviour
{
    public const string ObjectName = "Leave Gloop";
    public const int SortingOrder = Platform.HouseAdOverlay.SortingOrder + 100;

    static QuitAsk? _instance { get => Singleton<QuitAsk>.Value; set => Singleton<QuitAsk>.Value = value; }
    GameObject? _dialog;
    EventSystem? _ownEvents;

    /// <summary>The one question, made on first use.</summary>
    public static QuitAsk Ensure()
    {
        if (_instance != null && !_instance.IsDestroyed) return _instance;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        _instance = go.AddComponent<QuitAsk>();
        return _instance;
    }

    public static bool Showing => _instance is { IsDestroyed: false } q && q._dialog is { activeSelf: true };

    protected override void OnDestroy() => Singleton<QuitAsk>.Release(this);

    /// <summary>Escape would quit here, or has nothing else to do: the launch scene, the consent form, the
    /// no-internet popup.</summary>
    static bool EscapeWouldQuit => SceneManager.GetActiveScene().buildIndex == 0 || Prompts.ConsentUp || Prompts.NoInternetUp;

    protected override void Update()
    {
        if (_ownEvents != null) _ownEvents.enabled = EventSystem.current == null || EventSystem.current == _ownEvents;
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (Showing) Stay();
        else if (EscapeWouldQuit) Ask();
        else return;
        // This Escape is the question's: nothing under it acts on it as well.
        Input.UseKeyDown(KeyCode.Escape);
    }

    public void Ask()
    {
        _dialog ??= Build();
        _dialog.SetActive(true);
    }

    public void Stay() { if (_dialog != null) _dialog.SetActive(false); }

    public void Leave()
    {
        Log.Info("Quit from the leave question");
        Settings.Save();
        EngineLoop.Quit();
    }

    GameObject Build()
    {
        var root = GameObject.CreateUI("LeaveQuestion", transform);
        root.layer = 5;
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        _ownEvents = root.AddComponent<EventSystem>();
        _ownEvents.enabled = EventSystem.current == null;
        var dim = UiKit.Panel(root.transform, "Dim", UiKit.ShellColors.Dim, 0);
        dim.rectTransform.Stretch();
        // A popup over everything: the keyboard focus goes into it (Stay first) and stays there.
        var modal = dim.gameObject.AddComponent<Modal>();
        modal.level = 10; modal.close = Stay;
        var card = UiKit.Panel(dim.transform, "Card", new Color(1f, 0.98f, 1f, 1f), 60);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 520), Vector2.Zero);
        card.gameObject.AddComponent<FitInside>().margin = 40;
        var blob = UiKit.Icon(card.transform, "Blob", Content.ShellArt.Blob);
        blob.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(170, 170), new Vector2(0, -40), new Vector2(0.5f, 1f));
        var title = UiKit.Label(card.transform, "Title", "Leave Gloop?", 60, UiKit.ShellColors.Pink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 90), new Vector2(0, -220), new Vector2(0.5f, 1f));
        var stay = UiKit.Button(card.transform, "StayBtn", "Stay", null, UiKit.ShellColors.Mint, 46, Stay, 46);
        modal.firstFocus = stay;
        ((RectTransform)stay.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(-170, 50), new Vector2(0.5f, 0f));
        var quit = UiKit.Button(card.transform, "QuitBtn", "Quit", null, UiKit.ShellColors.Pink, 46, Leave, 46);
        ((RectTransform)quit.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(170, 50), new Vector2(0.5f, 0f));
        root.SetActive(false);
        return root;
    }
}
