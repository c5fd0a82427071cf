/*
 * Paints the menu symbols and the backdrop as RGBA bytes and turns them into sprites that are
 * cached by name. Get is the way in: it returns the cached sprite, or takes pixels painted ahead,
 * or paints them on the spot, and then uploads them. PaintAhead may be called earlier to queue the
 * painting on workers; the two sides meet in the Painted dictionary, while Made holds finished
 * sprites and is also the lock that guards them. Painting touches no shared mutable state:
 * PaintSymbol asks Shade for the colour and alpha of a pixel, and Shade builds the symbol from
 * signed distances, layer by layer.
 */
using System.Numerics;

namespace Gloop.Game.Content;

/// <summary>The pictures of the menus and the splash, painted from signed distances so their edges are smooth at
/// any size: the pastel backdrop, glossy candy balls for the logo letters, and the small symbols of the tab bar,
/// the header and the settings panel (coin, gear, lock, home, speaker, star, jar, feather...). All are made in a
/// few milliseconds and kept for the run.</summary>
public static partial class ShellArt
{
    /// <summary>
    /// Finished sprites by name. It is a plain dictionary, so reads and writes go through a lock on
    /// the dictionary itself.
    /// </summary>
    static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);
    /// <summary>
    /// Tasks that PaintAhead has queued and TakePainted has not yet claimed. They are created cold,
    /// so a task sits here unstarted until a worker or TakePainted runs it.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<byte[]>> Painted = new(StringComparer.Ordinal);

    /// <summary>A symbol picture by name (see <see cref="Names"/>), made once and kept. Main thread.</summary>
    public static Sprite Get(string name)
    {
        // The lock is held through painting and upload, so two callers cannot make the same sprite
        // twice. Waiting for a worker inside it cannot deadlock because the painting code never
        // takes this lock; keep it that way, and do not call Get or IsMade from Paint.
        lock (Made)
        {
            if (Made.TryGetValue(name, out var s)) return s;
            var (w, h) = SizeOf(name);
            var tex = new Texture2D(w, h);
            // The byte count has to match the texture, so SizeOf and Paint must agree on the size
            // of a name. A null from TakePainted means nothing was queued, or the queued painting
            // failed, and the picture is painted here instead.
            tex.LoadRawData(TakePainted(name) ?? Paint(name));
            tex.Apply();
            tex.name = "Shell " + name;
            tex.wrapMode = TextureWrapMode.Clamp;
            s = Sprite.Create(tex);
            // Stored last, after the upload has succeeded: if an earlier step throws, no half-made
            // sprite stays in the cache and the next call starts again.
            Made[name] = s;
            return s;
        }
    }

    /// <summary>Starts painting every symbol on a few workers, so the scenes that are built next (the menu has
    /// some thirty of them) find their pixels ready instead of painting them on the main thread.</summary>
    public static void PaintAhead()
    {
        // Names that already have a sprite are left out, and GetOrAdd keeps a task queued by an
        // earlier call, so calling this twice does not queue a picture twice.
        lock (Made)
            foreach (var name in Names)
                if (!Made.ContainsKey(name)) Painted.GetOrAdd(name, n => new Task<byte[]>(() => Paint(n)));
        // Three workers: the start's own thread keeps a core for the window.
        for (int k = 0; k < 3; k++)
            Task.Run(() =>
            {
                // All three workers walk the same list and share it out by racing. The status test
                // skips tasks already begun; when two workers pass it together, RunSynchronously
                // throws for the loser, which moves on to the next name.
                foreach (var name in Names)
                    if (Painted.TryGetValue(name, out var t) && t.Status == TaskStatus.Created)
                        try { t.RunSynchronously(); } catch (InvalidOperationException) { } // another worker took it
            });
    }

    /// <summary>The pixels painted ahead on a worker (<see cref="PaintAhead"/>), waiting for them when the painting
    /// is under way (it is further along than a new start), painting here one no worker has reached yet; null when
    /// none was started.</summary>
    internal static byte[]? TakePainted(string name)
    {
        // Removing the task hands it to a single caller and lets the pixels be collected after the
        // upload. A worker that had already fetched the task can still be running it, which the
        // steps below allow for.
        if (!Painted.TryRemove(name, out var ahead)) return null;
        // Still cold, so run it on this thread. If a worker starts it between the test and the
        // call, the exception is swallowed and the next step waits for that worker.
        if (ahead.Status == TaskStatus.Created)
            try { ahead.RunSynchronously(); } catch (InvalidOperationException) { } // a worker took it meanwhile
        // Blocks until the pixels are there. An exception from the painting is kept in the task
        // and comes out here; it becomes null, so Get paints again and a lasting error then
        // surfaces on its thread.
        try { return ahead.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    /// <summary>True when the symbol's sprite is made (a paint-ahead leaves it out).</summary>
    internal static bool IsMade(string name) { lock (Made) return Made.ContainsKey(name); }

    /// <summary>
    /// Width and height in pixels, which must stay in step with what Paint produces for the same
    /// name.
    /// </summary>
    static (int w, int h) SizeOf(string name) => name == Backdrop ? (BackdropWidth, BackdropHeight) : (SymbolSize, SymbolSize);

    /// <summary>The picture's pixels (RGBA, rows bottom to top); any thread.</summary>
    internal static byte[] Paint(string name) => name == Backdrop ? PaintBackdrop() : PaintSymbol(name, SymbolSize);

    /// <summary>
    /// At four bytes a pixel a symbol takes 128 × 128 × 4 = 65,536 bytes and the backdrop 128 × 256
    /// × 4 = 131,072.
    /// </summary>
    const int SymbolSize = 128, BackdropWidth = 128, BackdropHeight = 256;

    /// <summary>
    /// The one name that Paint sends to PaintBackdrop; Shade has no case for it.
    /// </summary>
    public const string Backdrop = "backdrop";
    /// <summary>
    /// These strings are the cache keys as well as the case labels in Shade, compared by exact
    /// ordinal match. A name without a case there gives a fully transparent picture, not an error.
    /// </summary>
    public const string Coin = "coin", Gear = "gear", Lock = "lock", Home = "home", SoundOn = "sound-on", SoundOff = "sound-off",
        Star = "star", Jar = "jar", Blob = "blob", Feather = "feather", Plus = "plus", Play = "play", Heart = "heart",
        Bubble = "bubble", Close = "close", FullScreen = "fullscreen", ExitFullScreen = "exit-fullscreen", Ball = "ball",
        Vibrate = "vibrate", Quit = "quit", Shield = "shield", Music = "music", Gem = "gem",
        Rain = "rain", Wave = "wave", Fire = "fire", Wind = "wind", Fizz = "fizz", Moon = "moon", Hand = "hand", Record = "record", StopRecording = "stop-recording";

    /// <summary>Where the tip of the <see cref="Hand"/>'s pointing finger sits in its picture, in [-1, 1]² (y up).</summary>
    public static readonly Vector2 HandFingertip = new(-0.3f, 0.78f);

    /// <summary>
    /// The list PaintAhead queues, in the order the workers take it. A symbol missing here still
    /// works through Get, but is then painted on the calling thread.
    /// </summary>
    public static readonly string[] Names =
    {
        Coin, Gear, Lock, Home, SoundOn, SoundOff, Star, Jar, Blob, Feather, Plus, Play, Heart, Bubble, Close, FullScreen,
        ExitFullScreen, Ball, Vibrate, Quit, Shield, Music, Gem, Rain, Wave, Fire, Wind, Fizz, Moon, Hand, Record, StopRecording, Backdrop,
    };

    // ---------------- the backdrop ----------------

    /// <summary>A soft vertical gradient, pink at the top to lilac and mint below, with faint big bubbles.</summary>
    static byte[] PaintBackdrop()
    {
        // The factor 2 applied to dy below relies on H being twice W.
        const int W = BackdropWidth, H = BackdropHeight;
        var top = new Vector3(1f, 0.86f, 0.93f);
        var mid = new Vector3(0.93f, 0.88f, 1f);
        var bottom = new Vector3(0.84f, 0.97f, 0.95f);
        var px = new byte[W * H * 4];
        (float x, float y, float r)[] bubbles = { (0.2f, 0.8f, 0.16f), (0.85f, 0.62f, 0.22f), (0.3f, 0.3f, 0.12f), (0.75f, 0.15f, 0.18f), (0.55f, 0.92f, 0.08f) };
        // Row 0 is the bottom row, so v grows upwards and the bottom colour belongs to v near 0.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                // Two ramps that meet in mid at v = 0.5. For example v = 0.75 gives halfway from
                // mid to top, and v = 0.25 halfway from bottom to mid.
                var c = v > 0.5f ? Vector3.Lerp(mid, top, (v - 0.5f) * 2f) : Vector3.Lerp(bottom, mid, v * 2f);
                foreach (var b in bubbles)
                {
                    // u and v both run 0 to 1, but the picture is twice as tall as wide. Doubling
                    // dy measures both in picture widths, so the bubbles come out round; a radius
                    // of 0.16 is about 20 pixels.
                    float dx = (u - b.x), dy = (v - b.y) * 2f;
                    float d = MathF.Sqrt(dx * dx + dy * dy) / b.r;
                    // The lightening is 0.18 at the centre and falls towards the edge. From d =
                    // 0.9 a rim is added that starts at 0.12 and fades to nothing at d = 1, so the
                    // total steps from about 0.03 up to 0.15 and then down to 0 without a hard
                    // outer edge.
                    if (d < 1f) c = Vector3.Lerp(c, Vector3.One, 0.18f * (1f - d * d) + (d > 0.9f ? 0.12f * (1 - (d - 0.9f) * 10f) : 0));
                }
                Put(px, (y * W + x) * 4, c, 1f);
            }
        return px;
    }

    // ---------------- symbols ----------------

    static byte[] PaintSymbol(string name, int n)
    {
        var px = new byte[n * n * 4];
        // The soft edge is 1.5 pixels wide, as a fraction of the picture's width.
        float aa = 1.5f / n;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // p in [-1, 1]², y up.
                var p = new Vector2((x + 0.5f) / n * 2f - 1f, (y + 0.5f) / n * 2f - 1f);
                // p spans 2 units over n pixels, so the edge width is doubled to be in p's units:
                // at n = 128 it is 3 / 128, about 0.023.
                var (c, a) = Shade(name, p, aa * 2f);
                Put(px, (y * n + x) * 4, c, a);
            }
        return px;
    }

    /// <summary>
    /// i is a byte offset, four times the pixel index. Components outside 0 to 1 are clamped on the
    /// way to bytes.
    /// </summary>
    static void Put(byte[] px, int i, Vector3 c, float a) => PixelBytes.Put(px, i, c, a);

    /// <summary>Coverage of a shape from its signed distance (negative inside).</summary>
    static float Cover(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);

    /// <summary>
    /// Signed distance to a circle, negative inside. Taking the absolute value and subtracting t
    /// turns the disc into a ring 2t wide centred on r, which many symbols below use.
    /// </summary>
    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Signed distance to a box with rounded corners. The rounding lies within half and does not
    /// add to it: with half (0.6, 0.14) and round 0.12, the point (0.6, 0) gives q = (0.12, -0.02)
    /// and a distance of 0.12 - 0.12 = 0, exactly on the edge.
    /// </summary>
    static float Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        // The first term is the distance outside the inner box, the second the negative depth
        // inside it; at least one of them is zero at any point.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>
    /// Signed distance to a line from a to b with round ends, r being half its thickness. The two
    /// ends must differ, or the division below is 0 / 0 and gives NaN.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        // Where the nearest point lies along the line, 0 at a and 1 at b. The clamp keeps it on
        // the segment, which is what makes the ends round.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// r is the radius of the tips and inner the radius of the valleys as a fraction of r. The
    /// angle is measured from the y axis, so one tip points straight up.
    /// </summary>
    static float Star5(Vector2 p, float r, float inner)
    {
        // Distance to a five-pointed star by folding into one sector (an approximation good enough for icons).
        float a = MathF.Atan2(p.X, p.Y);
        float sector = 2f * MathF.PI / 5f;
        // Folds the angle into -36 to 36 degrees around the nearest tip. C#'s % keeps the sign of
        // its left side, hence the extra + sector: -100 degrees gives -64, then 8, and finally
        // -28.
        a = (((a + sector / 2f) % sector) + sector) % sector - sector / 2f;
        // Taking the absolute angle mirrors the sector's left half onto its right, so a single
        // edge, from tip to valley, stands for all ten.
        var q = new Vector2(MathF.Sin(MathF.Abs(a)), MathF.Cos(a)) * p.Length();
        var tip = new Vector2(0, r);
        var valley = new Vector2(MathF.Sin(sector / 2f), MathF.Cos(sector / 2f)) * r * inner;
        var e = valley - tip;
        var w = q - tip;
        float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
        float d = (w - e * h).Length();
        // The cross product tells which side of that edge the point is on. The star's centre gives
        // a negative value, so negative means inside.
        float side = e.X * w.Y - e.Y * w.X;
        return side < 0 ? -d : d;
    }

    /// <summary>
    /// Works in a space scaled by 1 / s and multiplies the result by s, so the distance is back in
    /// the caller's units and the soft edge keeps its width whatever the size.
    /// </summary>
    static float HeartShape(Vector2 p, float s)
    {
        p /= s;
        p.Y += 0.15f;
        float l = Circle(p, new Vector2(-0.32f, 0.22f), 0.38f);
        float r = Circle(p, new Vector2(0.32f, 0.22f), 0.38f);
        // The point below: a rotated square.
        var q = new Vector2((p.X - p.Y) * 0.7071f, (p.X + p.Y) * 0.7071f);
        float b = Box(q, new Vector2(0f, -0.05f * 1.41f), new Vector2(0.5f, 0.5f), 0.05f);
        // The smallest of the distances is the union of the two round lobes and the square.
        return MathF.Min(MathF.Min(l, r), b) * s;
    }

    /// <summary>A glossy ball look: the base colour, darker at the lower rim, a soft highlight upper left.</summary>
    static Vector3 Gloss(Vector3 baseColor, Vector2 p, Vector2 centre, float r)
    {
        // The position in units of the ball's radius. Centre and r place the light and need not
        // match the shape's outline, since the shape is cut out separately by Cover.
        var q = (p - centre) / r;
        // The factor is 0.82 at the bottom (q.Y = -1), about 0.93 at the middle, and reaches 1
        // from q.Y = 2/3 upwards.
        float shade = 0.82f + 0.18f * Math.Clamp(q.Y * 0.6f + 0.6f, 0f, 1f);
        var c = baseColor * shade;
        float hl = 1f - Math.Clamp(Vector2.Distance(q, new Vector2(-0.35f, 0.42f)) / 0.35f, 0f, 1f);
        return Vector3.Lerp(c, Vector3.One, hl * hl * 0.85f);
    }

    /// <summary>
    /// Lays a colour with coverage a over what is already there, with straight (not premultiplied)
    /// alpha on both sides. Over a fully transparent start the result is exactly c, so the starting
    /// colour does not bleed into soft edges.
    /// </summary>
    static (Vector3, float) Over((Vector3 c, float a) under, Vector3 c, float a)
    {
        float oa = a + under.a * (1 - a);
        // Both layers are empty here; returning early avoids dividing by zero, which would put NaN
        // into the colour.
        if (oa <= 0) return (c, 0);
        var oc = (c * a + under.c * under.a * (1 - a)) / oa;
        return (oc, oa);
    }

    static readonly Vector3 Ink = new(0.42f, 0.24f, 0.55f);
    static readonly Vector3 White = Vector3.One;
    static readonly Vector3 Pink = new(1f, 0.48f, 0.68f);
    static readonly Vector3 Gold = new(1f, 0.78f, 0.25f);
    static readonly Vector3 Mint = new(0.45f, 0.88f, 0.72f);
    static readonly Vector3 Sky = new(0.5f, 0.74f, 1f);
    static readonly Vector3 Lilac = new(0.72f, 0.56f, 1f);

    /// <summary>
    /// Colour and alpha of one symbol at point p, in [-1, 1]² with y up; aa is the soft edge's
    /// width in the same units. In the cases below Min joins shapes, Max keeps their overlap, and
    /// Max with a negated distance cuts a shape out. Later Over calls lie on top, so their order
    /// matters. It depends on nothing but its arguments and constants, so several workers may run
    /// it at once.
    /// </summary>
    static (Vector3 c, float a) Shade(string name, Vector2 p, float aa)
    {
        (Vector3 c, float a) o = (White, 0f);
        switch (name)
        {
            case Coin:
            {
                float d = Circle(p, Vector2.Zero, 0.9f);
                o = Over(o, Gloss(Gold, p, Vector2.Zero, 0.9f), Cover(d, aa));
                // A ring from radius 0.60 to 0.72, leaving room for the star, whose tips reach
                // 0.42.
                float ring = MathF.Abs(Circle(p, Vector2.Zero, 0.66f)) - 0.06f;
                o = Over(o, new Vector3(0.93f, 0.62f, 0.12f), Cover(ring, aa) * 0.9f);
                float s = Star5(p, 0.42f, 0.45f);
                o = Over(o, new Vector3(1f, 0.93f, 0.6f), Cover(s, aa));
                break;
            }
            case Gem:
            {
                // Rotates the point by 45 degrees (0.7071 is about 1 / √2), so the rounded square
                // stands on a corner as a diamond reaching about 0.8 along the axes.
                float d = Box(new Vector2((p.X - p.Y) * 0.7071f, (p.X + p.Y) * 0.7071f), Vector2.Zero, new Vector2(0.6f), 0.12f);
                o = Over(o, Gloss(Lilac, p, Vector2.Zero, 0.85f), Cover(d, aa));
                break;
            }
            case Gear:
            {
                float a = MathF.Atan2(p.Y, p.X);
                // The outline's radius varies with the angle and gives eight teeth. Scaling the
                // cosine by 2.2 and clamping it flattens tops and gaps, at radius 0.88 and 0.56.
                float teeth = 0.72f + 0.16f * Math.Clamp(MathF.Cos(a * 8f) * 2.2f, -1f, 1f);
                float d = p.Length() - teeth;
                // Cuts out the axle hole of radius 0.3, which stays transparent.
                d = MathF.Max(d, -(p.Length() - 0.3f));
                o = Over(o, White, Cover(d, aa));
                break;
            }
            case Lock:
            {
                float body = Box(p, new Vector2(0, -0.28f), new Vector2(0.62f, 0.5f), 0.16f);
                float shackle = MathF.Abs(Circle(p, new Vector2(0, 0.28f), 0.38f)) - 0.11f;
                // Keeps the part of the ring above y = 0.2. The body's top is at 0.22 and is
                // painted afterwards, so it hides the cut ends.
                shackle = MathF.Max(shackle, -(p.Y - 0.2f));
                o = Over(o, new Vector3(1f, 0.86f, 0.45f), Cover(shackle, aa));
                o = Over(o, Gloss(Gold, p, new Vector2(0, -0.28f), 0.6f), Cover(body, aa));
                float hole = MathF.Min(Circle(p, new Vector2(0, -0.2f), 0.12f), Box(p, new Vector2(0, -0.4f), new Vector2(0.05f, 0.16f), 0.04f));
                o = Over(o, new Vector3(0.62f, 0.38f, 0.1f), Cover(hole, aa));
                break;
            }
            case Home:
            {
                float roof = MathF.Min(Segment(p, new Vector2(-0.78f, 0.05f), new Vector2(0, 0.75f), 0.11f), Segment(p, new Vector2(0.78f, 0.05f), new Vector2(0, 0.75f), 0.11f));
                float house = Box(p, new Vector2(0, -0.3f), new Vector2(0.52f, 0.42f), 0.1f);
                float door = Box(p, new Vector2(0, -0.45f), new Vector2(0.14f, 0.27f), 0.08f);
                // The door is cut from the house before the roof is joined on, so it is a
                // transparent opening and the roof stays whole.
                o = Over(o, White, Cover(MathF.Min(roof, MathF.Max(house, -door)), aa));
                break;
            }
            case SoundOn:
            case SoundOff:
            case Music:
            {
                // Music shares this block with the speakers, but its break leaves the whole
                // switch, so no speaker is drawn under the notes.
                if (name == Music)
                {
                    float n1 = Circle(p, new Vector2(-0.35f, -0.5f), 0.24f);
                    float n2 = Circle(p, new Vector2(0.45f, -0.35f), 0.24f);
                    float stems = MathF.Min(Segment(p, new Vector2(-0.14f, -0.5f), new Vector2(-0.14f, 0.62f), 0.07f), Segment(p, new Vector2(0.66f, -0.35f), new Vector2(0.66f, 0.77f), 0.07f));
                    float bar = Segment(p, new Vector2(-0.14f, 0.62f), new Vector2(0.66f, 0.77f), 0.11f);
                    o = Over(o, White, Cover(MathF.Min(MathF.Min(n1, n2), MathF.Min(stems, bar)), aa));
                    break;
                }
                float box = Box(p, new Vector2(-0.5f, 0), new Vector2(0.2f, 0.24f), 0.06f);
                // The cone: a trapezoid from the box to the right.
                float cone = MathF.Max(MathF.Abs(p.Y) - (0.24f + (p.X + 0.3f) * 0.9f), MathF.Max(-(p.X + 0.35f), p.X - 0.1f));
                // The cone starts at x = -0.35 and the box ends at -0.3, so the two overlap and
                // show no seam.
                float spk = MathF.Min(box, cone);
                o = Over(o, White, Cover(spk, aa));
                if (name == SoundOn)
                {
                    for (int k = 1; k <= 2; k++)
                    {
                        float r = 0.28f + 0.26f * k;
                        float arc = MathF.Abs(Circle(p, new Vector2(0.05f, 0), r)) - 0.07f;
                        // Two cuts shape each arc: nothing left of x = 0.18, then just the wedge
                        // that opens to the right from the arcs' centre.
                        arc = MathF.Max(arc, -(p.X - 0.18f));
                        arc = MathF.Max(arc, MathF.Abs(p.Y) - (p.X - 0.05f) * 1.1f);
                        o = Over(o, White, Cover(arc, aa));
                    }
                }
                else
                {
                    float x1 = Segment(p, new Vector2(0.28f, -0.3f), new Vector2(0.82f, 0.3f), 0.09f);
                    float x2 = Segment(p, new Vector2(0.28f, 0.3f), new Vector2(0.82f, -0.3f), 0.09f);
                    o = Over(o, White, Cover(MathF.Min(x1, x2), aa));
                }
                break;
            }
            case Star:
                o = Over(o, Gloss(Gold, p, Vector2.Zero, 0.9f), Cover(Star5(p, 0.92f, 0.5f), aa));
                break;
            case Heart:
                o = Over(o, Gloss(Pink, p, new Vector2(0, 0.1f), 0.8f), Cover(HeartShape(p, 0.9f), aa));
                break;
            case Jar:
            {
                float lid = Box(p, new Vector2(0, 0.62f), new Vector2(0.5f, 0.14f), 0.07f);
                float glass = Box(p, new Vector2(0, -0.15f), new Vector2(0.62f, 0.66f), 0.3f);
                // The slime is the glass shrunk by 0.1 all round, cut off at a wavy surface around
                // y = 0, so it leaves a clear wall and cannot spill out of the jar.
                float slime = MathF.Max(glass + 0.1f, p.Y - (0.0f + 0.08f * MathF.Sin(p.X * 7f)));
                o = Over(o, new Vector3(0.88f, 0.95f, 1f), Cover(glass, aa) * 0.95f);
                o = Over(o, Gloss(Mint, p, new Vector2(0, -0.4f), 0.6f), Cover(slime, aa));
                o = Over(o, Gloss(Pink, p, new Vector2(0, 0.62f), 0.4f), Cover(lid, aa));
                break;
            }
            case Blob:
            {
                // A slime drop with two eyes.
                float body = MathF.Min(Circle(p, new Vector2(0, -0.2f), 0.66f), Circle(p, new Vector2(0, 0.28f), 0.42f));
                // A flat foot 1.6 wide joins the two discs. AppIcon draws this same case, so a
                // change to the drop changes the app's icon too.
                body = MathF.Min(body, Box(p, new Vector2(0, -0.62f), new Vector2(0.8f, 0.2f), 0.2f));
                o = Over(o, Gloss(Mint, p, new Vector2(0, -0.1f), 0.8f), Cover(body, aa));
                float eyes = MathF.Min(Circle(p, new Vector2(-0.24f, 0f), 0.1f), Circle(p, new Vector2(0.24f, 0f), 0.1f));
                o = Over(o, Ink, Cover(eyes, aa));
                // A thin ring cut off above y = -0.16, which leaves its lower arc as the mouth.
                float smile = MathF.Max(MathF.Abs(Circle(p, new Vector2(0, -0.12f), 0.2f)) - 0.045f, p.Y + 0.16f);
                o = Over(o, Ink, Cover(smile, aa));
                break;
            }
            case Feather:
            {
                // A tickle feather: a curved vane with a quill.
                var q = new Vector2(p.X * 0.7071f - p.Y * 0.7071f, p.X * 0.7071f + p.Y * 0.7071f);
                float vane = new Vector2(q.X / 0.34f, q.Y / 0.88f).Length() - 1f;
                // The line above gives a distance in units of the ellipse's radii. Multiplying by
                // the short radius brings it back to about p's units, so that aa gives a similar
                // soft edge here.
                vane *= 0.34f;
                // Thin stripes across the vane, about 0.35 apart, that leave out the middle strip.
                // They lower the alpha to a fifth instead of cutting right through.
                float notch = MathF.Abs(MathF.Sin(q.Y * 9f)) < 0.12f && MathF.Abs(q.X) > 0.14f ? 1f : 0f;
                o = Over(o, Gloss(Sky, p, Vector2.Zero, 0.9f), Cover(vane, aa) * (1 - notch * 0.8f));
                float quill = Segment(q, new Vector2(0, -0.98f), new Vector2(0, 0.7f), 0.035f);
                o = Over(o, White, Cover(quill, aa));
                break;
            }
            case Plus:
            {
                float d = MathF.Min(Box(p, Vector2.Zero, new Vector2(0.6f, 0.14f), 0.12f), Box(p, Vector2.Zero, new Vector2(0.14f, 0.6f), 0.12f));
                o = Over(o, White, Cover(d, aa));
                break;
            }
            case Close:
            {
                float d = MathF.Min(Segment(p, new Vector2(-0.45f, -0.45f), new Vector2(0.45f, 0.45f), 0.13f), Segment(p, new Vector2(-0.45f, 0.45f), new Vector2(0.45f, -0.45f), 0.13f));
                o = Over(o, White, Cover(d, aa));
                break;
            }
            case Record:
            {
                // A dot inside a thin ring: the record mark.
                float ring = MathF.Abs(Circle(p, Vector2.Zero, 0.78f)) - 0.07f;
                o = Over(o, White, Cover(MathF.Min(ring, Circle(p, Vector2.Zero, 0.48f)), aa));
                break;
            }
            case StopRecording:
            {
                o = Over(o, White, Cover(Box(p, Vector2.Zero, new Vector2(0.46f), 0.12f), aa));
                break;
            }
            case Play:
            {
                var a = new Vector2(-0.35f, -0.55f); var b = new Vector2(-0.35f, 0.55f); var c = new Vector2(0.6f, 0f);
                // A triangle as the overlap of three half planes: right of the back edge, below
                // the upper slope and above the lower one.
                float d = MathF.Max(MathF.Max(-(p.X + 0.35f), (p.Y - 0.55f) * 0.95f + (p.X + 0.35f) * 0.58f), (-p.Y - 0.55f) * 0.95f + (p.X + 0.35f) * 0.58f);
                d = MathF.Min(d, MathF.Min(Segment(p, a, b, 0.02f), MathF.Min(Segment(p, b, c, 0.02f), Segment(p, a, c, 0.02f))) + 0.0f);
                // Subtracting 0.06 moves the whole outline outwards by about that much.
                o = Over(o, White, Cover(d - 0.06f, aa));
                break;
            }
            case Bubble:
            {
                float ring = MathF.Abs(Circle(p, Vector2.Zero, 0.78f)) - 0.07f;
                o = Over(o, new Vector3(0.85f, 0.95f, 1f), Cover(Circle(p, Vector2.Zero, 0.8f), aa) * 0.35f);
                o = Over(o, White, Cover(ring, aa));
                o = Over(o, White, Cover(Circle(p, new Vector2(-0.3f, 0.32f), 0.14f), aa));
                break;
            }
            case Ball:
            {
                // Near white, so that a tint gives the ball its colour.
                o = Over(o, Gloss(new Vector3(0.93f, 0.93f, 0.95f), p, Vector2.Zero, 0.95f), Cover(Circle(p, Vector2.Zero, 0.95f), aa));
                break;
            }
            case FullScreen:
            case ExitFullScreen:
            {
                // 9 is larger than any distance met in the picture, so the first Min replaces it.
                // The other loops below start from 9 for the same reason.
                float d = 9f;
                bool outwards = name == FullScreen;
                foreach (var sx in new[] { -1f, 1f })
                    foreach (var sy in new[] { -1f, 1f })
                    {
                        // Four corner marks of two arms each. For FullScreen the corners sit at
                        // 0.72 and the arms run inwards to 0.30; for the exit symbol they sit at
                        // 0.22 and the arms run outwards to 0.64.
                        var corner = new Vector2(sx, sy) * (outwards ? 0.72f : 0.22f);
                        var dirX = new Vector2(-sx * 0.42f, 0) * (outwards ? 1 : -1);
                        var dirY = new Vector2(0, -sy * 0.42f) * (outwards ? 1 : -1);
                        d = MathF.Min(d, MathF.Min(Segment(p, corner, corner + dirX, 0.1f), Segment(p, corner, corner + dirY, 0.1f)));
                    }
                o = Over(o, White, Cover(d, aa));
                break;
            }
            case Vibrate:
            {
                float phone = MathF.Max(Box(p, Vector2.Zero, new Vector2(0.32f, 0.62f), 0.12f), -Box(p, new Vector2(0, 0.04f), new Vector2(0.2f, 0.44f), 0.04f));
                // A wavy line on either side of the phone, mirrored through s. The last term grows
                // beyond |y| = 0.45 and closes the line off at about 0.51.
                float waves = 9f;
                foreach (var s in new[] { -1f, 1f })
                    waves = MathF.Min(waves, MathF.Abs(p.X * s - 0.6f - 0.08f * MathF.Sin(p.Y * 14f)) - 0.06f + MathF.Max(0, MathF.Abs(p.Y) - 0.45f));
                o = Over(o, White, Cover(MathF.Min(phone, waves), aa));
                break;
            }
            case Quit:
            {
                float ring = MathF.Abs(Circle(p, Vector2.Zero, 0.62f)) - 0.11f;
                // Opens a gap at the top of the ring, 0.44 wide, for the upright bar to stand in.
                ring = MathF.Max(ring, -Box(p, new Vector2(0, 0.6f), new Vector2(0.22f, 0.4f), 0.02f));
                float bar = Segment(p, new Vector2(0, 0.05f), new Vector2(0, 0.82f), 0.11f);
                o = Over(o, White, Cover(MathF.Min(ring, bar), aa));
                break;
            }
            case Rain:
            {
                float cloud = MathF.Min(MathF.Min(Circle(p, new Vector2(-0.3f, 0.3f), 0.32f), Circle(p, new Vector2(0.15f, 0.42f), 0.4f)),
                    MathF.Min(Circle(p, new Vector2(0.5f, 0.25f), 0.28f), Box(p, new Vector2(0.05f, 0.15f), new Vector2(0.62f, 0.16f), 0.14f)));
                o = Over(o, Gloss(new Vector3(0.85f, 0.9f, 1f), p, new Vector2(0, 0.35f), 0.7f), Cover(cloud, aa));
                float drops = 9f;
                foreach (var x in new[] { -0.4f, 0f, 0.4f })
                    drops = MathF.Min(drops, Segment(p, new Vector2(x + 0.06f, -0.22f), new Vector2(x - 0.06f, -0.62f + (x == 0 ? -0.15f : 0)), 0.07f));
                o = Over(o, Sky, Cover(drops, aa));
                break;
            }
            case Wave:
            {
                float d = 9f;
                for (int k = 0; k < 3; k++)
                {
                    float y0 = 0.45f - k * 0.42f;
                    // A vertical offset from the curve, not the true nearest distance. Adding k
                    // shifts the phase, so the three lines do not run in step.
                    float wv = p.Y - (y0 + 0.12f * MathF.Sin(p.X * 5.5f + k));
                    d = MathF.Min(d, MathF.Abs(wv) - 0.08f);
                }
                // Trims the lines to a disc of radius 0.95, so they end on a round outline.
                d = MathF.Max(d, p.Length() - 0.95f);
                o = Over(o, new Vector3(0.55f, 0.85f, 1f), Cover(d, aa));
                break;
            }
            case Fire:
            {
                var q = new Vector2(p.X, p.Y + 0.2f);
                float outer = Circle(q, new Vector2(0, -0.15f), 0.6f);
                // Scaling x by a factor that grows with height squeezes the disc more the higher
                // it goes, which draws it into a flame's point.
                float tip = Circle(new Vector2(q.X * (1.6f + q.Y), q.Y), new Vector2(0, 0.2f), 0.62f);
                float flame = MathF.Min(outer, tip);
                o = Over(o, Gloss(new Vector3(1f, 0.5f, 0.25f), p, new Vector2(0, -0.2f), 0.8f), Cover(flame, aa));
                float inner = MathF.Min(Circle(q, new Vector2(0, -0.3f), 0.32f), Circle(new Vector2(q.X * (1.8f + q.Y), q.Y), new Vector2(0, -0.05f), 0.35f));
                o = Over(o, new Vector3(1f, 0.85f, 0.35f), Cover(inner, aa));
                break;
            }
            case Wind:
            {
                float d = 9f;
                for (int k = 0; k < 3; k++)
                {
                    float y = 0.45f - k * 0.42f, len = k == 1 ? 0.75f : 0.55f;
                    d = MathF.Min(d, Segment(p, new Vector2(-0.75f, y), new Vector2(-0.75f + len * 1.6f, y), 0.08f));
                    // The curl is a ring standing on the line's right end, kept just above y + 0.1
                    // so it reads as a hook and not a closed loop.
                    d = MathF.Min(d, MathF.Max(MathF.Abs(Circle(p, new Vector2(-0.75f + len * 1.6f, y + 0.14f), 0.14f)) - 0.08f, -(p.Y - y - 0.1f) + 0.0f));
                }
                o = Over(o, White, Cover(d, aa));
                break;
            }
            case Fizz:
            {
                (float x, float y, float r)[] bs = { (-0.35f, -0.35f, 0.3f), (0.3f, -0.1f, 0.22f), (-0.1f, 0.35f, 0.18f), (0.45f, 0.5f, 0.13f), (-0.55f, 0.2f, 0.1f) };
                foreach (var b in bs)
                {
                    float ring = MathF.Abs(Circle(p, new Vector2(b.x, b.y), b.r)) - 0.05f;
                    o = Over(o, new Vector3(0.8f, 1f, 0.9f), Cover(Circle(p, new Vector2(b.x, b.y), b.r), aa) * 0.4f);
                    o = Over(o, White, Cover(ring, aa));
                }
                break;
            }
            case Moon:
            {
                // A disc with a second, shifted disc cut out of it leaves the crescent. The star
                // below sits in the space this opens.
                float d = MathF.Max(Circle(p, Vector2.Zero, 0.72f), -Circle(p, new Vector2(0.35f, 0.28f), 0.6f));
                o = Over(o, Gloss(new Vector3(1f, 0.9f, 0.55f), p, Vector2.Zero, 0.72f), Cover(d, aa));
                o = Over(o, White, Cover(Star5(p - new Vector2(0.55f, 0.55f), 0.2f, 0.45f), aa));
                break;
            }
            case Hand:
            {
                // A pointing hand: the index finger up, the other three folded over the palm, the thumb at the
                // side and a cuff at the wrist, in a soft skin tone with a lilac outline that reads on any slime.
                var ink = new Vector3(0.42f, 0.25f, 0.55f);
                var skin = new Vector3(1f, 0.87f, 0.78f);
                // The tip is the upper end plus the radius: 0.62 + 0.16 = 0.78. HandFingertip
                // holds that point, so move the two together.
                float finger = Segment(p, new Vector2(-0.3f, 0.62f), new Vector2(-0.22f, -0.05f), 0.16f);
                float palm = Box(p, new Vector2(0.08f, -0.32f), new Vector2(0.42f, 0.36f), 0.2f);
                float folded = 9f;
                for (int k = 0; k < 3; k++)
                    folded = MathF.Min(folded, Circle(p, new Vector2(0.02f + k * 0.22f, -0.06f - k * 0.03f), 0.15f));
                float thumb = Segment(p, new Vector2(-0.22f, -0.36f), new Vector2(-0.58f, -0.08f), 0.13f);
                float hand = MathF.Min(MathF.Min(finger, palm), MathF.Min(folded, thumb));
                float cuff = Box(p, new Vector2(0.1f, -0.8f), new Vector2(0.4f, 0.13f), 0.06f);
                // The outline is the whole shape grown by 0.07 and painted first; the skin and the
                // cuff then cover all but that border.
                o = Over(o, ink, Cover(MathF.Min(hand, cuff) - 0.07f, aa));
                o = Over(o, Gloss(skin, p, new Vector2(0f, -0.2f), 0.9f), Cover(hand, aa));
                o = Over(o, Lilac, Cover(cuff, aa));
                // The folds between the fingers and the nail of the pointing finger.
                float lines = 9f;
                // The folds stand at x = 0.13 and 0.35, midway between the finger discs at 0.02,
                // 0.24 and 0.46. Move them along with those discs.
                for (int k = 0; k < 2; k++)
                    lines = MathF.Min(lines, Segment(p, new Vector2(0.13f + k * 0.22f, -0.02f - k * 0.03f), new Vector2(0.13f + k * 0.22f, -0.2f - k * 0.03f), 0.025f));
                lines = MathF.Min(lines, MathF.Abs(Circle(p, new Vector2(-0.29f, 0.6f), 0.08f)) - 0.022f);
                o = Over(o, ink * 1.2f, Cover(lines, aa) * 0.7f);
                break;
            }
            case Shield:
            {
                float top = Box(p, new Vector2(0, 0.25f), new Vector2(0.62f, 0.5f), 0.14f);
                float point = Circle(new Vector2(p.X * 1.05f, p.Y), new Vector2(0, 0.05f), 0.85f);
                float d = MathF.Max(MathF.Min(top, point), -(p.Y + 0.85f));
                // Cuts the sides straight at x = ±0.62, the box's own width; the disc alone would
                // bulge to about 0.81.
                d = MathF.Max(d, MathF.Abs(p.X) - 0.62f);
                o = Over(o, White, Cover(d, aa));
                float tick = MathF.Min(Segment(p, new Vector2(-0.28f, 0.02f), new Vector2(-0.06f, -0.22f), 0.08f), Segment(p, new Vector2(-0.06f, -0.22f), new Vector2(0.32f, 0.3f), 0.08f));
                o = Over(o, Mint * 0.8f, Cover(tick, aa));
                break;
            }
        }
        return o;
    }
}
