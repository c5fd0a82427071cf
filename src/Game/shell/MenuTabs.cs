namespace Gloop.Game.Shell;

/// <summary>The tab bar of the menu: one button and one page per tab; the chosen tab's page shows and its button
/// is highlighted. The tab last chosen is kept for the run.</summary>
public sealed class MenuTabs : Behaviour
{
    public Button[] buttons = Array.Empty<Button>();
    public GameObject[] pages = Array.Empty<GameObject>();
    public Color selectedColor = new(1f, 0.55f, 0.75f, 1f);
    public Color idleColor = new(1f, 1f, 1f, 0.9f);
    public Color selectedText = Color.white;
    public Color idleText = new(0.45f, 0.3f, 0.6f, 1f);

    public static int LastTab;
    public int Current { get; private set; } = -1;
    public event Action<int>? Changed;

    protected override void Start()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            int k = i;
            buttons[i].onClick.AddListener(() => Select(k));
        }
        Select(Math.Clamp(LastTab, 0, Math.Max(0, pages.Length - 1)));
    }

    public void Select(int index)
    {
        if (index < 0 || index >= pages.Length) return;
        Current = index;
        LastTab = index;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i]?.SetActive(i == index);
            if (i >= buttons.Length) continue;
            bool on = i == index;
            if (buttons[i].GetComponent<Image>() is { } img) img.color = on ? selectedColor : idleColor;
            foreach (var t in buttons[i].gameObject.GetComponentsInChildren<Text>()) t.color = on ? selectedText : idleText;
        }
        Changed?.Invoke(index);
    }
}
