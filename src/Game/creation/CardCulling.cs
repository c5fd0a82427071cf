namespace Gloop.Game.Creation;

/// <summary>Keeps a long scrolling list cheap to draw: the pictures and texts of cards outside the visible window
/// (with a margin of one card) are switched off, so only the dozen cards on screen are drawn. Objects stay active,
/// so the list's layout is unchanged. Nothing is allocated per frame.</summary>
public sealed class CardCulling
{
    sealed class Entry
    {
        public RectTransform Rt = null!;
        public Graphic[] Graphics = Array.Empty<Graphic>();
        public bool Visible = true;
    }

    readonly List<Entry> _cards = new();

    public void Clear() => _cards.Clear();

    public void Add(GameObject card)
    {
        if (card.transform is RectTransform rt)
            _cards.Add(new Entry { Rt = rt, Graphics = card.GetComponentsInChildren<Graphic>(true).ToArray() });
    }

    /// <summary>Shows the cards that lie in (or next to) the viewport and hides the others' graphics.</summary>
    public void Apply(RectTransform viewport)
    {
        var view = viewport.ScreenRect();
        for (int i = 0; i < _cards.Count; i++)
        {
            var c = _cards[i];
            if (c.Rt.gameObject.IsDestroyed) continue;
            var r = c.Rt.ScreenRect();
            float margin = r.height;
            bool visible = r.yMax >= view.y - margin && r.y <= view.yMax + margin;
            if (visible == c.Visible) continue;
            c.Visible = visible;
            foreach (var g in c.Graphics) g.enabled = visible;
        }
    }
}
