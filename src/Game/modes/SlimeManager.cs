namespace Gloop.Game.Modes;

/// <summary>Puts one of the tickle slimes on the jelly body: its settings into the body and the touch driver, its
/// material, shape, backdrop and sounds.</summary>
public sealed class SlimeManager : Behaviour
{
    public Jellyfier? slime;
    public MeshRenderer? slimeRenderer;
    public Raycaster? raycaster;
    public Slime[] slimes = Array.Empty<Slime>();
    /// <summary>The picture behind the jelly; each tickle slime brings its own.</summary>
    public MeshRenderer? backdropRenderer;
    /// <summary>The face the tickle slimes wear on their cards, laid over the front of the jelly.</summary>
    public SpriteRenderer? face;
    /// <summary>How wide the face is against the jelly's width.</summary>
    public float faceWidth = 0.55f;

    /// <summary>Number of the tickle slime on show, −1 before the first.</summary>
    public int currentSlime { get; private set; } = -1;

    /// <summary>Shows tickle slime <paramref name="slimeIndex"/>. A number with no tickle slime is logged and
    /// changes nothing. The body keeps its wobble when the shape stays the same.</summary>
    public void SetSlime(int slimeIndex)
    {
        if (slimeIndex < 0 || slimeIndex >= slimes.Length || slimes[slimeIndex] == null)
        {
            Log.Error($"There is no tickle slime {slimeIndex} (0 to {slimes.Length - 1})");
            return;
        }
        var s = slimes[slimeIndex];
        slimeRenderer?.gameObject.SetActive(true);
        if (slime != null)
        {
            if (s.mesh != null) slime.SetMesh(s.mesh);
            slime.bounceSpeed = s.bounceSpeed;
            slime.stiffness = s.stiffness;
            slime.controllable = s.controllable;
        }
        if (raycaster != null)
        {
            raycaster.pressure = s.pressure;
            raycaster.targetElevation = s.targetElevation;
            raycaster.followFactor = s.follow;
            raycaster.maxFollow = s.maxFollow;
            raycaster.aoe = s.aoe;
            raycaster.sum = s.sum;
            var src = raycaster.loopReleaseSounds;
            if (src.Length > 0 && src[0] != null) src[0]!.clip = s.loop;
            if (src.Length > 1 && src[1] != null) src[1]!.clip = s.release;
        }
        if (slimeRenderer != null) slimeRenderer.sharedMaterial = s.material;
        PlaceFace(s.mesh);
        if (backdropRenderer != null && s.backdrop != null) backdropRenderer.sharedMaterial = s.backdrop;
        currentSlime = slimeIndex;
    }

    /// <summary>Puts the face on the front of the jelly's shape (it faces the viewer, −z), a little above the middle,
    /// clear of the surface so a bulge does not cut it.</summary>
    void PlaceFace(Mesh? mesh)
    {
        if (face == null || mesh == null) return;
        var b = mesh.bounds;
        float w = MathF.Max(0.01f, b.size.X * faceWidth);
        face.sprite ??= Content.TickleFace.Sprite();
        face.transform.localPosition = new System.Numerics.Vector3(b.center.X, b.center.Y + b.size.Y * 0.08f, b.min.Z - 0.4f);
        face.transform.localScale = new System.Numerics.Vector3(w, w, 1f);
        face.gameObject.SetActive(true);
    }

    /// <summary>Hides the jelly.</summary>
    public void ResetRenderer() => slimeRenderer?.gameObject.SetActive(false);
}
