using Gloop.Game.Scenes;


namespace Gloop.Game.Shell;

/// <summary>A slime card: shows its slime's picture as soon as it exists (a soft placeholder until then) and opens
/// the slime when pressed, through the card's <see cref="Catalogue.PlaySlimeWithIndex"/> (which stores the number,
/// shows the loading veil and opens the slime scene).</summary>
public sealed class SlimeCard : Behaviour
{
    public int number;
    public RawImage? icon;
    public SelectionObj? menu;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Play);

    protected override void Start()
    {
        SlimeIcons.IconReady += OnIcon;
        if (SlimeIcons.Get(number) is { } t && icon != null) { icon.texture = t; icon.color = Color.white; }
    }

    protected override void OnDestroy() => SlimeIcons.IconReady -= OnIcon;

    void OnIcon(int n, Texture2D tex)
    {
        if (n != number || icon == null || IsDestroyed) return;
        icon.texture = tex;
        icon.color = Color.white;
    }

    public void Play()
    {
        if (GetComponent<Catalogue.PlaySlimeWithIndex>() is { } play) play.PlaySlime(number);
        else if (menu != null) menu.PlaySlime(number);
        else
        {
            Settings.SetInt(SettingKeys.PlayingSlimeIndex, number);
            SceneManager.LoadSceneAsync(SlimeSceneBuilder.SceneName);
        }
    }
}
