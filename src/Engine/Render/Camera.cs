using System.Numerics;

namespace Gloop.Engine;

/// <summary>A view into the scene: orthographic or perspective, culling by layer, into the window or a target.
/// View space: x right, y up, z forward (away from the viewer). Screen pixels: origin bottom left.</summary>
public sealed class Camera : TrackedBehaviour<Camera>
{
    public bool orthographic = true;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public int cullingMask = -1;
    public float depth;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Viewport in 0..1 of the target.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;

    public static IReadOnlyList<Camera> allCameras => All;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in All) if (c.isActiveAndEnabled && c.gameObject.tag == "MainCamera") return c;
            return null;
        }
    }


    public int targetWidth => targetTexture?.width ?? Screen.width;
    public int targetHeight => targetTexture?.height ?? Screen.height;
    public Rect pixelRect => new(rect.x * targetWidth, rect.y * targetHeight, rect.width * targetWidth, rect.height * targetHeight);
    public int pixelWidth => Math.Max(1, (int)pixelRect.width);
    public int pixelHeight => Math.Max(1, (int)pixelRect.height);
    public float aspect => pixelRect.height > 0 ? pixelRect.width / pixelRect.height : 1f;

    /// <summary>World → view: the inverse of the camera's placement without scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>View → clip, for row vectors, OpenGL depth range (−1..1).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = orthographicSize * aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2);
            return new Matrix4x4(
                t / aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>Viewport position (0..1 across the camera's rect) and z = distance along the view direction.</summary>
    public Vector3 WorldToViewportPoint(Vector3 p)
    {
        var v = Vector3.Transform(p, worldToCameraMatrix);
        var c = Vector4.Transform(new Vector4(v, 1), projectionMatrix);
        float w = c.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3((c.X / w + 1) / 2, (c.Y / w + 1) / 2, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var vp = WorldToViewportPoint(p);
        var r = pixelRect;
        return new Vector3(r.x + vp.X * r.width, r.y + vp.Y * r.height, vp.Z);
    }

    /// <summary>Scene point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        float nx = vp.X * 2 - 1, ny = vp.Y * 2 - 1;
        Vector3 view;
        if (orthographic)
            view = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, vp.Z);
        else
        {
            float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2);
            view = new Vector3(nx * t * aspect * vp.Z, ny * t * vp.Z, vp.Z);
        }
        var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
        return Vector3.Transform(view, m);
    }

    public Vector3 ScreenToWorldPoint(Vector3 sp)
    {
        var r = pixelRect;
        return ViewportToWorldPoint(new Vector3((sp.X - r.x) / r.width, (sp.Y - r.y) / r.height, sp.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 sp)
    {
        var r = pixelRect;
        return new Vector3((sp.X - r.x) / r.width, (sp.Y - r.y) / r.height, sp.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 vp)
    {
        var r = pixelRect;
        return new Vector3(r.x + vp.X * r.width, r.y + vp.Y * r.height, vp.Z);
    }

    /// <summary>Ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 sp)
    {
        var near = ScreenToWorldPoint(new Vector3(sp.X, sp.Y, nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(sp.X, sp.Y, orthographic ? farClipPlane : nearClipPlane + 1));
        return new Ray(near, far - near);
    }

    /// <summary>Renders once now, into <see cref="targetTexture"/> (or the window).</summary>
    public void Render() => Graphics.RenderCamera(this);
}
