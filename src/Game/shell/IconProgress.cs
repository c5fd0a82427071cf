namespace Gloop.Game.Shell;

/// <summary>The strip that says how far the card pictures are while they are made, with a filling bar; it hides
/// itself when they are all there.</summary>
public sealed class IconProgress : Behaviour
{
    public Text? label;
    public Image? fill;
    public GameObject? root;

    protected override void Update()
    {
        int total = SlimeIcons.Total, ready = SlimeIcons.ReadyCount;
        bool working = total > 0 && ready < total && (SlimeIcons.Pending > 0 || SlimeIcons.LoadingCache || ready > 0);
        var r = root ?? gameObject;
        if (!working)
        {
            if (label != null && label.text.Length > 0) label.text = "";
            if (fill != null) fill.fillAmount = 1f;
            if (r != gameObject && r.activeSelf) r.SetActive(false);
            return;
        }
        if (r != gameObject && !r.activeSelf) r.SetActive(true);
        if (label != null) label.text = $"Making slime pictures {ready} of {total}";
        if (fill != null) fill.fillAmount = total > 0 ? ready / (float)total : 0f;
    }
}
