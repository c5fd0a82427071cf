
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
        if (backdropRenderer != null && s.backdrop != null) backdropRenderer.sharedMaterial = s.backdrop;
        currentSlime = slimeIndex;
    }

    /// <summary>Hides the jelly.</summary>
    public void ResetRenderer() => slimeRenderer?.gameObject.SetActive(false);
}
