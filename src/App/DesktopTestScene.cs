/*
 * Builds a scene in code and makes its mesh, texture and sound by calculation, so it needs no
 * asset files for them. Build is the entry point, handed to the scene manager as a builder: it
 * sets up camera, lights, sphere, canvas and button, and ties them together through one shared
 * material. From then on two behaviours do the work: DragSpin reads the fingers each update and
 * turns the sphere, and ColourChanger answers button clicks by recolouring the material and
 * playing the pop.
 */
using System.Numerics;

namespace Gloop.App;

/// <summary>A small scene that exercises the desktop backend: a lit, textured candy sphere, a rounded button
/// with a label, and a pop sound. Pressing the button plays the sound and gives the sphere its next colour.</summary>
public static class DesktopTestScene
{
    public const string Name = "DesktopTest";

    /// <summary>
    /// The sphere starts with entry 0, and ColourChanger begins at the same index, so the first
    /// press shows entry 1.
    /// </summary>
    public static readonly Color[] Palette =
    {
        new(1.00f, 0.45f, 0.72f), // bubble-gum pink
        new(0.35f, 0.90f, 0.70f), // mint
        new(1.00f, 0.80f, 0.30f), // honey
        new(0.55f, 0.60f, 1.00f), // periwinkle
    };

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 40;
        cam.backgroundColor = new Color(0.97f, 0.90f, 0.95f, 1f);
        // The camera stays unrotated and looks along +z, so the side of an object facing it is the
        // one towards −z.
        camGo.transform.position = new Vector3(0, 0, -10);

        var sun = new GameObject("Sun");
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional;
        l.intensity = 0.95f;
        // Turns the light's forward direction to the right, down and away from the camera.
        sun.transform.rotation = LookRotation(Vector3.Normalize(new Vector3(0.8f, -0.9f, 1f)));

        var glow = new GameObject("Glow");
        var p = glow.AddComponent<Light>();
        p.type = LightType.Point;
        p.color = new Color(1f, 0.85f, 0.95f);
        p.intensity = 0.5f;
        p.range = 12f;
        // About 6.3 units from the sphere's centre and so about 4.6 from its surface, well within
        // the range of 12.
        glow.transform.position = new Vector3(3.5f, -2.5f, -4f);

        var ball = new GameObject("Candy");
        ball.transform.position = new Vector3(0, 0.9f, 0);
        ball.AddComponent<MeshFilter>().sharedMesh = Sphere(1.7f, 64, 40);
        var mr = ball.AddComponent<MeshRenderer>();
        // The stripe texture is grey, so the hue comes from the material's colour, the one
        // property ColourChanger alters.
        var mat = new Material("Gloop/Slime", "Candy") { mainTexture = Stripes(256), color = Palette[0] };
        mat.SetFloat("_Glossiness", 0.85f);
        mat.SetFloat("_RimPower", 2.5f);
        mat.SetColor("_RimColor", new Color(1f, 1f, 1f, 0.45f));
        mr.sharedMaterial = mat;
        ball.AddComponent<DragSpin>();

        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();

        var title = GameObject.CreateUI("Title", canvasGo.transform);
        title.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000, 200), new Vector2(0, -60), new Vector2(0.5f, 1f));
        var tt = title.AddComponent<Text>();
        tt.text = "Gloop";
        tt.fontSize = 110;
        tt.color = new Color(0.45f, 0.25f, 0.6f);

        var btn = GameObject.CreateUI("Button", canvasGo.transform);
        btn.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(640, 180), new Vector2(0, 220), new Vector2(0.5f, 0f));
        var img = btn.AddComponent<Image>();
        img.color = ButtonColor;
        // Half the button's height of 180, which makes the short ends half circles.
        img.cornerRadius = 90;
        var label = GameObject.CreateUI("Label", btn.transform);
        label.rectTransform!.Stretch();
        var lt = label.AddComponent<Text>();
        lt.text = "Change colour";
        lt.fontSize = 64;
        lt.color = Color.white;
        var src = btn.AddComponent<AudioSource>();
        // The source sits on the same object as ColourChanger, which looks it up there when
        // pressed.
        src.clip = Pop();
        var button = btn.AddComponent<Button>();
        var changer = btn.AddComponent<ColourChanger>();
        // This is the very material the sphere's renderer shares, so setting its colour shows on
        // the sphere.
        changer.target = mat;
        button.onClick.AddListener(changer.Next);

        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public static readonly Color ButtonColor = new(0.42f, 0.28f, 0.82f);

    /// <summary>Rotation whose forward (+z) points along <paramref name="dir"/>.</summary>
    static Quaternion LookRotation(Vector3 dir)
    {
        // Turns +z onto the direction about the axis perpendicular to both. The direction must
        // have unit length, since the dot product is taken as the cosine of the angle, and must
        // not be −z, where the cross product gives no axis.
        var from = Vector3.UnitZ;
        float d = Vector3.Dot(from, dir);
        // Within about 0.8° of +z the cross product is too short to give a reliable axis, so no
        // turn is made.
        if (d > 0.9999f) return Quaternion.Identity;
        var axis = Vector3.Normalize(Vector3.Cross(from, dir));
        // For the sun the normalized z is about 0.64, a turn of about 50°. The clamp keeps
        // rounding from pushing the cosine outside the range of Acos.
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    /// <summary>A UV sphere with outward normals (its viewer-facing side has normals towards −z).</summary>
    public static Mesh Sphere(float r, int seg, int rings)
    {
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var n = new List<Vector3>(); var t = new List<int>();
        // Each ring has seg + 1 vertices: the first and last share a position but have u = 0 and u
        // = 1, so the texture does not run backwards across the seam. With 64 segments and 40
        // rings that is 65 × 41 = 2665 vertices.
        for (int y = 0; y <= rings; y++)
        {
            float lat = MathF.PI * y / rings - MathF.PI / 2;
            for (int x = 0; x <= seg; x++)
            {
                float lon = 2 * MathF.PI * x / seg;
                // At longitude 0 on the equator this is (0, 0, −1), so the seam starts out facing
                // the camera. The vector has unit length and serves as the normal as well.
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), -MathF.Cos(lat) * MathF.Cos(lon));
                v.Add(d * r); n.Add(d); uv.Add(new Vector2((float)x / seg, (float)y / rings));
            }
        }
        for (int y = 0; y < rings; y++)
            for (int x = 0; x < seg; x++)
            {
                // Seen from outside, a and b are the lower left and right corners and c and e the
                // upper ones; both triangles run clockwise. In the rows at the poles one of the
                // two has no area.
                int a = y * (seg + 1) + x, b = a + 1, c = a + seg + 1, e = c + 1;
                t.AddRange(new[] { a, c, b, b, c, e });
            }
        var m = new Mesh { name = "Sphere" };
        m.vertices = v.ToArray(); m.uv = uv.ToArray(); m.triangles = t.ToArray(); m.normals = n.ToArray();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Soft diagonal candy stripes with a few sparkles.</summary>
    static Texture2D Stripes(int size)
    {
        var tex = new Texture2D(size, size) { name = "Stripes" };
        var px = tex.RawData;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // One stripe period is size / 4 in x + y, 64 pixels at 256. Four whole periods fit
                // each side, so the pattern meets itself when the texture wraps.
                float s = MathF.Sin((x + y) * MathF.PI * 8 / size);
                // Cutting off the negative half of the wave leaves flat bands at 0.78 between the
                // bright stripes.
                float k = 0.78f + 0.22f * MathF.Max(0, s);
                // Hashes the pixel position, so the sparkles fall in the same places on each run;
                // roughly one pixel in 1024 is set to full white.
                uint h = (uint)(x * 73856093 ^ y * 19349663);
                h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
                if ((h & 1023) == 0) k = 1f;
                byte c = (byte)(255 * k);
                int i = (y * size + x) * 4;
                px[i] = c; px[i + 1] = c; px[i + 2] = c; px[i + 3] = 255;
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A short rising "pop": a sine sweep with a fast decay.</summary>
    static AudioClip Pop()
    {
        const int rate = 48000;
        // A quarter of a second: 12000 samples at 48 kHz.
        int n = rate / 4;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double f = 500 + 900 * t / 0.25;
            // The frequency climbs from 500 to 1400 Hz, so the phase is summed step by step; the
            // sine of 2πft with a changing f would sweep too fast.
            phase += 2 * Math.PI * f / rate;
            // The last factor fades in over 96 samples (2 ms) to avoid a click at the start. The
            // decay leaves about 3% of the level at the end.
            s[i] = (float)(0.6 * Math.Sin(phase) * Math.Exp(-t * 14) * Math.Min(1, i / 96.0));
        }
        return new AudioClip("pop", s, 1, rate);
    }

    /// <summary>Fingers dragged across the window (not over the button) turn the sphere.</summary>
    sealed class DragSpin : Behaviour
    {
        protected override void Update()
        {
            foreach (var f in Input.fingers)
            {
                if (!f.Set || f.StartedOverGui) continue;
                var d = f.ScreenDelta;
                if (d == Vector2.Zero) continue;
                // A drag across the whole window width is one full turn; the lower bound prevents
                // a division by zero.
                float k = 360f / Math.Max(1, Screen.width);
                // Concatenate applies the old rotation first and the new turn second, so the turn
                // is about fixed axes however the sphere already lies. The signs make the near
                // side follow the finger.
                transform.rotation = Quaternion.Concatenate(transform.rotation,
                    Quaternion.CreateFromYawPitchRoll(-d.X * k * Mathf.Deg2Rad, d.Y * k * Mathf.Deg2Rad, 0));
            }
        }
    }

    /// <summary>Gives the target material the next colour of the palette and plays the channel's sound.</summary>
    sealed class ColourChanger : Behaviour
    {
        public Material? target;
        int _index;

        public void Next()
        {
            // Wraps from the last colour back to the first: 3 goes to 0.
            _index = (_index + 1) % Palette.Length;
            if (target != null) target.color = Palette[_index];
            var src = GetComponent<AudioSource>();
            src?.PlayOneShot(src.clip);
            Log.Info($"DesktopTest: button pressed, colour {_index}");
        }
    }
}
