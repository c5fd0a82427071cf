namespace Gloop.Game.Shell;

/// <summary>A flip-book: shows its pictures in turn, one every <see cref="spriteChanrgeTime"/> seconds of
/// frame time × <see cref="speed"/>, wrapping to the first after the last.</summary>
public sealed class LoadingScreen : Behaviour
{
    public float speed = 1f;
    public float spriteChanrgeTime;
    public List<Sprite> loadingSprites = new();
    public Image? loadingImage;
    public int length;
    public int count;
    public float timer;

    protected override void Start()
    {
        length = loadingSprites.Count;
        count = 0;
        timer = 0f;
    }

    protected override void Update()
    {
        timer += Time.deltaTime * speed;
        if (timer < spriteChanrgeTime) return;
        timer = 0f;
        if (count >= length) count = 0;
        if (length > 0 && loadingImage != null) loadingImage.sprite = loadingSprites[count];
        count++;
    }
}
