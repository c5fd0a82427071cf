using Gloop.Engine;

namespace Gloop.Game.Catalogue;

/// <summary>Hands the pictures of the built-in slimes to the graphics card ahead of their first showing, a few per
/// frame from the scene's start (while the launcher's loading veil shows), so that the frame that switches to a
/// slime never pays for sending its picture and making its smaller copies. Each picture goes once, by drawing it into
/// a tiny off-screen target; pictures shown already are skipped. Stops when every material has been visited.</summary>
public sealed class SlimePictureUpload : Behaviour
{
    /// <summary>The slime whose material table is visited (the scene's slime when unset).</summary>
    public Slimer? slime;
    /// <summary>Pictures sent per frame.</summary>
    public int perFrame = 2;

    int _next;
    RenderTexture? _target;
    readonly HashSet<Texture> _sent = new();

    /// <summary>Materials visited so far.</summary>
    public int visited => _next;

    protected override void LateUpdate()
    {
        var s = slime ?? Slimer.instance;
        if (s == null) return;
        var table = s.SlimeMaterials;
        int budget = Math.Max(1, perFrame);
        try
        {
            while (budget > 0 && _next < table.Length)
            {
                var m = table[_next++];
                if (m == null) continue;
                if (Send(m.mainTexture)) budget--;
                foreach (var t in m.Textures.Values)
                    if (Send(t)) budget--;
            }
        }
        catch (Exception e)
        {
            // Only a head start: the pictures still go when they are first drawn.
            Log.Warning("Sending the slime pictures ahead failed: " + e.Message);
            _next = table.Length;
        }
        if (_next >= table.Length) Finish();
    }

    bool Send(Texture? t)
    {
        if (t is not Texture2D || !_sent.Add(t)) return false;
        _target ??= RenderTexture.GetTemporary(2, 2, 0);
        Graphics.Blit(t, _target);
        return true;
    }

    void Finish()
    {
        enabled = false;
        _sent.Clear();
        RenderTexture.ReleaseTemporary(_target);
        _target = null;
    }

    protected override void OnDestroy()
    {
        RenderTexture.ReleaseTemporary(_target);
        _target = null;
    }
}
