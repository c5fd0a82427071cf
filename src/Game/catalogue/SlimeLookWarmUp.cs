using Gloop.Game.Records;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Catalogue;

/// <summary>Keeps the pictures of the slimes near the one on show ready and lets the others go. The pictures of the
/// slime on show and of the next and the previous one (the switcher's neighbours) are made on a worker (or read from
/// the disk cache) and sent to the graphics card one a frame, so that stepping to a neighbour pays for neither; after
/// a switch, the pictures of slimes no longer near are given back (their CPU and GPU copies; they are made again
/// from the disk cache when next shown). On the first start a worker fills the disk cache with every slime's picture
/// in the background. The decoration templates and materials of every record are made once, one record a frame,
/// and kept (the asset library keeps them).</summary>
public sealed class SlimeLookWarmUp : Behaviour
{
    /// <summary>The slime whose material table is visited (the scene's slime when unset).</summary>
    public Slimer? slime;
    /// <summary>Slimes on either side of the one on show whose pictures are kept ready.</summary>
    public int neighbours = 1;

    int _nextRecord;
    int _keptAround = int.MinValue;
    int _sinceStarted;
    RenderTexture? _target;
    readonly HashSet<Texture2D> _wanted = new();
    readonly HashSet<Texture2D> _sent = new();
    readonly List<Texture2D> _scratch = new();
    static Task? _filling;

    /// <summary>True once every record's decorations have been made.</summary>
    public bool done => slime is { } s ? _nextRecord >= s.slimeData.Length : _nextRecord > 0;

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
        // Nothing ahead of the slime on show: the work starts once the launcher has started it (and drawn it).
        if (SlimeTypeHandler.instance is { started: false }) { _sinceStarted = 0; return; }
        if (++_sinceStarted < 3) return;
        FillDiskCache();
        var table = s.SlimeMaterials;
        var records = s.slimeData;
        try
        {
            if (table.Length > 0) KeepNearReady(s, table);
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
            Log.Exception(e, "Getting the slime looks ready failed", LogLevel.Warning);
            _nextRecord = records.Length;
            enabled = false;
        }
    }

    /// <summary>The pictures of the slime on show and its neighbours: prefetched, then sent one a frame; after a
    /// switch, those of the other slimes are unloaded.</summary>
    void KeepNearReady(Slimer s, Material?[] table)
    {
        int at = Math.Clamp(s.currentSlime, 0, table.Length - 1);
        if (at != _keptAround)
        {
            _keptAround = at;
            _wanted.Clear();
            for (int d = -neighbours; d <= neighbours; d++)
                if (table[((at + d) % table.Length + table.Length) % table.Length] is { } m)
                    foreach (var t in Pictures(m)) _wanted.Add(t);
            if (s.meshRenderer?.sharedMaterial is { } shown)
                foreach (var t in Pictures(shown)) _wanted.Add(t);
            // The pictures no longer near go; a slime shown again reads its pictures back from the disk cache.
            foreach (var m in table)
            {
                if (m == null) continue;
                foreach (var t in Pictures(m))
                    if (!_wanted.Contains(t) && t.canUnload)
                    {
                        t.Unload();
                        _sent.Remove(t);
                        Content.SlimeTextures.DropPrefetched(t.name);
                    }
            }
            foreach (var t in _wanted)
                if (!t.isLoaded && t.canUnload && Content.SlimeTextures.Exists(t.name)) Content.SlimeTextures.Prefetch(t.name);
        }
        // One picture a frame goes to the graphics card, once its pixels are at hand.
        foreach (var t in _wanted)
        {
            if (_sent.Contains(t)) continue;
            if (!t.isLoaded && Content.SlimeTextures.Exists(t.name) && !Content.SlimeTextures.IsPrefetched(t.name)) continue;
            Send(t);
            _sent.Add(t);
            break;
        }
    }

    IEnumerable<Texture2D> Pictures(Material m)
    {
        _scratch.Clear();
        if (m.mainTexture is Texture2D main) _scratch.Add(main);
        foreach (var t in m.Textures.Values)
            if (t is Texture2D t2 && !_scratch.Contains(t2)) _scratch.Add(t2);
        return _scratch.ToArray();
    }

    /// <summary>First start: a worker makes every slime picture once so that it is on disk when the slime is first
    /// shown (nothing is kept in memory). Once a process.</summary>
    static void FillDiskCache()
    {
        if (Content.ContentDiskCache.Shared == null || _filling != null) return;
        var names = Content.SlimeMaterialLibrary.Looks.Select(l => l.Texture)
            .Append(Content.SlimeTextures.GlitterDetail).Append(Content.SlimeTextures.MetalGlossMap).Distinct().ToArray();
        _filling = Task.Run(() =>
        {
            foreach (var n in names)
            {
                try
                {
                    if (!Content.SlimeTextures.IsOnDisk(n)) Content.SlimeTextures.GenerateRaw(n);
                }
                catch (Exception e) { Log.Exception(e, $"Making the picture '{n}' ahead failed", LogLevel.Warning); }
            }
        });
    }

    void Send(Texture? t)
    {
        if (t is not Texture2D) return;
        _target ??= RenderTexture.GetTemporary(2, 2, 0);
        Graphics.Blit(t, _target);
    }

    protected override void OnDestroy()
    {
        RenderTexture.ReleaseTemporary(_target);
        _target = null;
    }
}
