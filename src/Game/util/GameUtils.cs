using System.Numerics;

namespace Gloop.Game.Util;

/// <summary>Shared static utilities of the slime scene.</summary>
public static partial class GameUtils
{
    /// <summary>Frame rate at which a smoothing rate given to LerpTimeFactor is defined.</summary>
    public static float referenceFPS = 60f;

    /// <summary>Layer numbers by name (the layers the scenes use).</summary>
    static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["Default"] = 0,
        ["TransparentFX"] = 1,
        ["Ignore Raycast"] = 2,
        ["Water"] = 4,
        ["UI"] = 5,
    };

    /// <summary>Layer number of a layer name, −1 when there is no such layer.</summary>
    public static int NameToLayer(string name) => name != null && Layers.TryGetValue(name, out var l) ? l : -1;

    /// <summary>Reads a whole file. A plain path gets "File://" in front; "File:" and "jar:" addresses are used as they are.
    /// A missing or unreadable file is not raised: the error text says what went wrong and the bytes are empty.</summary>
    public static LoaderResult ReadFromFile(string path)
    {
        var res = new LoaderResult();
        if (string.IsNullOrEmpty(path)) { res.error = "No file name given"; return res; }
        string url = path.StartsWith("File:", StringComparison.Ordinal) || path.StartsWith("jar:", StringComparison.Ordinal) ? path : "File://" + path;
        res.url = url;
        if (url.StartsWith("jar:", StringComparison.Ordinal)) { res.error = "Files inside an app package cannot be read here: " + url; return res; }
        string local = url.Substring("File:".Length);
        if (local.StartsWith("//", StringComparison.Ordinal)) local = local.Substring(2);
        try
        {
            res.bytes = File.ReadAllBytes(local);
        }
        catch (Exception e)
        {
            res.bytes = Array.Empty<byte>();
            res.error = e is FileNotFoundException or DirectoryNotFoundException ? "File not found: " + local : e.Message;
        }
        return res;
    }

    /// <summary>Renders the camera once off screen (optionally with only the named layers) and reads the picture back.</summary>
    public static Texture2D RenderToTexture(Camera camera, int width, int height, IEnumerable<string>? layerNames = null, Texture2D? resTx = null)
    {
        if (resTx == null) resTx = new Texture2D(width, height, false);
        else if (resTx.width != width || resTx.height != height)
            throw new InvalidOperationException("resTx dimensions differ from specified width / height");

        int mask = camera.cullingMask;
        if (layerNames != null) camera.cullingMask = GetCullingMask(layerNames);
        var rt = RenderTexture.GetTemporary(width, height, 24);
        var prev = RenderTexture.active;
        try
        {
            camera.targetTexture = rt;
            camera.Render();
        }
        finally
        {
            camera.targetTexture = null;
            camera.cullingMask = mask;
        }
        try
        {
            RenderTexture.active = rt;
            Graphics.ReadPixels(new Rect(0, 0, width, height), resTx, 0, 0);
            resTx.Apply();
        }
        finally
        {
            RenderTexture.active = prev;
            RenderTexture.ReleaseTemporary(rt);
        }
        return resTx;
    }

    /// <summary>The bits of the named layers ORed together; an unknown name (layer −1) selects bit 31.</summary>
    public static int GetCullingMask(IEnumerable<string> layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int bit = ((NameToLayer(name) % 32) + 32) % 32;
            mask |= 1 << bit;
        }
        return mask;
    }

    /// <summary>A new CPU-readable copy of any texture, of the same size and name.</summary>
    public static Texture2D TextureToReadable(Texture texture)
    {
        // Images of this engine keep their pixels on the CPU: a byte copy is exactly what the GPU round trip gives.
        if (texture is Texture2D t2) return t2.Copy(t2.name);

        var rt = RenderTexture.GetTemporary(texture.width, texture.height, 0);
        rt.sRGB = false;
        var prev = RenderTexture.active;
        try
        {
            Graphics.Blit(texture, rt);
            RenderTexture.active = rt;
            var tex = new Texture2D(texture.width, texture.height) { name = texture.name };
            Graphics.ReadPixels(new Rect(0, 0, texture.width, texture.height), tex, 0, 0);
            tex.Apply();
            return tex;
        }
        finally
        {
            RenderTexture.active = prev;
            RenderTexture.ReleaseTemporary(rt);
        }
    }

    /// <summary>Copy of the vector with each given component replaced.</summary>
    public static Vector3 SetV3xyz(Vector3 v, float? x = null, float? y = null, float? z = null)
        => new(x ?? v.X, y ?? v.Y, z ?? v.Z);

    /// <summary>Copy of the vector with each given component replaced.</summary>
    public static Vector2 SetV2xy(Vector2 v, float? x = null, float? y = null)
        => new(x ?? v.X, y ?? v.Y);

    /// <summary>Blend factor for one frame: 1 − (1 − changeRate)^(refFPS · deltaTime). refFPS −1 means
    /// <see cref="referenceFPS"/>, deltaTime −1 the current frame's duration.</summary>
    public static float LerpTimeFactor(float changeRate, float refFPS = -1f, float deltaTime = -1f)
    {
        if (refFPS == -1f) refFPS = referenceFPS;
        if (changeRate == 0f) return 0f;
        if (changeRate == 1f) return 1f;
        if (deltaTime == -1f) deltaTime = Time.deltaTime;
        return 1f - MathF.Pow(1f - changeRate, refFPS * deltaTime);
    }

    /// <summary>True when the main camera's viewport position of the point lies within 0..1 in x and y (depth not tested).</summary>
    public static bool IsWorldVectorInScreen(Vector3 p)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        var vp = cam.WorldToViewportPoint(p);
        return vp.X >= 0 && vp.X <= 1 && vp.Y >= 0 && vp.Y <= 1;
    }

    /// <summary>True when a UI element lies over the point's screen position.</summary>
    public static bool IsWorldVectorOverGUI(Vector3 p)
    {
        var cam = Camera.main;
        if (cam == null || Canvas.allCanvases.Count == 0) return false;
        var sp = cam.WorldToScreenPoint(p);
        return UIRaycaster.IsOverUI(new Vector2(sp.X, sp.Y));
    }

    /// <summary>Depth-first, pre-order search of the node and its descendants for the first with this name.</summary>
    public static Transform? FindDeepChild(Transform node, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (node.gameObject.name == name) return node;
        var ch = node.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var hit = FindDeepChild(ch[i], name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Same search, on whole scene objects.</summary>
    public static GameObject? FindDeepChild(GameObject node, string name) => FindDeepChild(node.transform, name)?.gameObject;
}
