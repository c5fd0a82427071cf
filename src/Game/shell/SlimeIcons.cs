using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Gloop.Game.Content;
using Gloop.Game.Util;

namespace Gloop.Game.Shell;

/// <summary>The pictures of the slime cards: each built-in slime and tickle slime rendered once (256 × 256) and kept
/// in the data folder as "Icons/builtin_N.png", under a stamp file naming the picture version. Cached pictures are
/// decoded on a worker thread while the splash runs; missing, stale or damaged ones are made again by the
/// <see cref="IconStudio"/>, a few per frame, and written on a worker. Cards listen to <see cref="IconReady"/>.</summary>
public static class SlimeIcons
{
    public const int Size = 256;
    /// <summary>Raise when the look of the icons changes: every cached picture is then made again.</summary>
    public const int PictureVersion = 4;
    public const string StampName = "builtin.stamp";

    /// <summary>The tickle slimes shown as cards (slime numbers 200 and above).</summary>
    public static readonly int[] TickleNumbers = { 200, 201, 202, 203, 204, 205, 206, 207 };
    public static readonly string[] TickleNames = Content.TickleLibrary.Entries.Select(e => e.Name).ToArray();

    public static IEnumerable<int> AllNumbers
    {
        get
        {
            for (int i = 0; i < SlimeMaterialLibrary.Count; i++) yield return i;
            foreach (var t in TickleNumbers) yield return t;
        }
    }

    static readonly Dictionary<int, Texture2D> _ready = new();
    static readonly ConcurrentQueue<(int number, byte[]? rgba)> _decoded = new();
    static readonly List<int> _toMake = new();
    static Task? _loading;
    static int _total;
    static Stopwatch? _makeClock;
    static int _made;

    public static event Action<int, Texture2D>? IconReady;

    public static string Folder => Path.Combine(AppPlatform.DataFolder, "Icons");
    public static string FileFor(int number) => Path.Combine(Folder, "builtin_" + number.ToString(CultureInfo.InvariantCulture) + ".png");
    static string StampText => "gloop-icons " + PictureVersion.ToString(CultureInfo.InvariantCulture) + " " + Size.ToString(CultureInfo.InvariantCulture);

    public static Texture2D? Get(int number) { lock (_ready) return _ready.TryGetValue(number, out var t) ? t : null; }
    public static int ReadyCount { get { lock (_ready) return _ready.Count; } }
    public static int Total => _total;
    /// <summary>Icons still to be made (after the cache was read).</summary>
    public static int Pending { get { lock (_toMake) return _toMake.Count; } }
    public static bool LoadingCache => _loading != null && !_loading.IsCompleted;
    public static bool AllReady => _total > 0 && ReadyCount >= _total;

    /// <summary>Forgets everything (tests; a data folder change).</summary>
    public static void Reset()
    {
        // The cache read on its worker must end before the lists it fills are cleared.
#pragma warning disable RS0030
        try { _loading?.Wait(); } catch (AggregateException) { }
#pragma warning restore RS0030
        _loading = null;
        lock (_ready) _ready.Clear();
        while (_decoded.TryDequeue(out _)) { }
        lock (_toMake) _toMake.Clear();
        _total = 0; _made = 0; _makeClock = null; _finished = false;
    }

    /// <summary>Starts reading the cache on a worker thread (once per run; later calls do nothing).</summary>
    public static void StartLoading()
    {
        if (_loading != null) return;
        var numbers = AllNumbers.ToArray();
        _total = numbers.Length;
        string folder = Folder;
        _loading = Task.Run(() =>
        {
            var sw = Stopwatch.StartNew();
            bool stampOk = false;
            try
            {
                Directory.CreateDirectory(folder);
                var stampPath = Path.Combine(folder, StampName);
                stampOk = File.Exists(stampPath) && File.ReadAllText(stampPath).Trim() == StampText;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The icon folder {folder} cannot be used ({e.Message}); the icons are made for this run only");
            }
            if (!stampOk) Log.Info("Slime icons: no cache of this version yet, making them");
            int found = 0;
            Parallel.ForEach(numbers, new ParallelOptions { MaxDegreeOfParallelism = 4 }, n =>
            {
                byte[]? rgba = stampOk ? TryDecode(FileFor(n)) : null;
                if (rgba != null) Interlocked.Increment(ref found);
                _decoded.Enqueue((n, rgba));
            });
            Log.Info($"Slime icons: {found} of {numbers.Length} read from the cache in {sw.Elapsed.TotalMilliseconds:F0} ms");
        });
    }

    /// <summary>The picture of a cache file as RGBA rows bottom to top, or null (logged) when it is missing, not a
    /// picture or of the wrong size.</summary>
    public static byte[]? TryDecode(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            var img = PictureDecoder.Decode(bytes, "The icon");
            if (img.Width != Size || img.Height != Size)
            {
                Log.Warning($"The icon {path} has the wrong size; making it again");
                return null;
            }
            return FlipRows(img.Rgba, Size, Size);
        }
        catch (Exception e)
        {
            Log.Warning($"The icon {path} is damaged ({(e is BadPictureException ? e.Message : Log.Describe(e))}); making it again");
            return null;
        }
    }

    static byte[] FlipRows(byte[] src, int w, int h)
    {
        int row = w * 4;
        var dst = new byte[src.Length];
        for (int y = 0; y < h; y++) Buffer.BlockCopy(src, (h - 1 - y) * row, dst, y * row, row);
        return dst;
    }

    /// <summary>Takes the decoded cache pictures into textures (main thread) and notes which ones must be made.</summary>
    public static void Pump()
    {
        while (_decoded.TryDequeue(out var d))
        {
            if (d.rgba != null)
            {
                var tex = new Texture2D(Size, Size) { name = "Icon " + d.number, wrapMode = TextureWrapMode.Clamp };
                tex.LoadRawData(d.rgba);
                tex.Apply();
                Publish(d.number, tex);
            }
            else lock (_toMake) if (!_toMake.Contains(d.number)) _toMake.Add(d.number);
        }
        CheckFinished();
    }

    /// <summary>The next icon to make, or null.</summary>
    public static int? NextToMake()
    {
        lock (_toMake)
        {
            if (_toMake.Count == 0) return null;
            // Built-in slimes first, in order, so the first screen of cards fills first.
            _toMake.Sort();
            int n = _toMake[0];
            _toMake.RemoveAt(0);
            return n;
        }
    }

    internal static void NoteMaking()
    {
        _makeClock ??= Stopwatch.StartNew();
    }

    /// <summary>A freshly made icon: shown at once, written to the cache on a worker.</summary>
    public static void Made(int number, Texture2D tex)
    {
        Publish(number, tex);
        _made++;
        string path = FileFor(number);
        var copy = tex.Copy(tex.name);
        Task.Run(() =>
        {
            try
            {
                var png = TexturePng.Encode(copy);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not keep the icon {path}: {e.Message}");
            }
        });
        CheckFinished();
    }

    static void CheckFinished()
    {
        if (_made > 0 && !_finished && Pending == 0 && !LoadingCache && _decoded.IsEmpty) Finished();
    }

    static bool _finished;

    static void Finished()
    {
        _finished = true;
        if (_makeClock != null)
        {
            double ms = _makeClock.Elapsed.TotalMilliseconds;
            Log.Info($"Slime icons: made {_made} in {ms:F0} ms ({(_made > 0 ? ms / _made : 0):F1} ms each, spread over frames)");
            _makeClock = null;
        }
        try { AtomicFile.WriteAllText(Path.Combine(Folder, StampName), StampText); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not write the icon stamp: " + e.Message); }
    }

    static void Publish(int number, Texture2D tex)
    {
        lock (_ready) _ready[number] = tex;
        try { IconReady?.Invoke(number, tex); }
        catch (Exception e) { Log.Exception(e, $"Showing icon {number} failed"); }
    }

    /// <summary>The name shown on a card.</summary>
    public static string NameOf(int number)
    {
        if (number >= 200)
        {
            int k = number - 200;
            return k >= 0 && k < TickleNames.Length ? TickleNames[k] : "Tickle " + k.ToString(CultureInfo.InvariantCulture);
        }
        var looks = SlimeMaterialLibrary.Looks;
        return number >= 0 && number < looks.Count ? looks[number].Kind : "Slime " + number.ToString(CultureInfo.InvariantCulture);
    }
}
