namespace Gloop.Game.Catalogue;

/// <summary>Gets the looks of the built-in slimes ready ahead of their first showing, a little per frame from the
/// scene's start (while the launcher's loading veil shows), so that the frame that switches to a slime pays neither
/// for sending its pictures to the graphics card (with their smaller copies) nor for making its decoration template
/// and materials. Each picture goes once, by drawing it into a tiny off-screen target; templates and materials are made
/// once (the asset library keeps them). Stops when every material and record has been visited.</summary>
public sealed class SlimeLookWarmUp : Behaviour
{
    /// <summary>The slime whose material table is visited (the scene's slime when unset).</summary>
    public Slimer? slime;
    /// <summary>Pictures sent per frame.</summary>
    public int perFrame = 2;

    int _next, _nextRecord;
    RenderTexture? _target;
    readonly HashSet<Texture> _sent = new();

    /// <summary>True once every material and record has been visited.</summary>
    public bool done => !enabled;

    protected override void Start()
    {
        // The first slime read from a file would also pay for readying the record reader's code: a blank record is
        // written and read once on a worker, touching nothing of the scene.
        _ = Task.Run(() =>
        {
            try { SlimeFile.Decode(SlimeFile.Encode(new SlimeData()), runAfterReadHook: false); }
            catch (Exception) { /* only a head start; the real read reports its own errors */ }
        });
    }

    protected override void LateUpdate()
    {
        var s = slime ?? Slimer.instance;
        if (s == null) return;
        var table = s.SlimeMaterials;
        var records = s.slimeData;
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
            // One record's decorations a frame: the template and the materials with their pictures.
            while (_nextRecord < records.Length)
            {
                var record = records[_nextRecord++];
                if (record == null || string.IsNullOrEmpty(record.childObject)) continue;
                Assets.Load<GameObject>("Meshes/" + record.childObject);
                foreach (var md in record.childMaterials ?? Array.Empty<MaterialData?>())
                {
                    if (md?.GetMaterial() is not { } m) continue;
                    Send(m.mainTexture);
                    foreach (var t in m.Textures.Values) Send(t);
                }
                break;
            }
        }
        catch (Exception e)
        {
            // Only a head start: what is left is made or sent when it is first shown.
            Log.Warning("Getting the slime looks ready failed: " + e.Message);
            _next = table.Length;
            _nextRecord = records.Length;
        }
        if (_next >= table.Length && _nextRecord >= records.Length) Finish();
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
