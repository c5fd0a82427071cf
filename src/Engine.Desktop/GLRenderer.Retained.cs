using System.Runtime.CompilerServices;
using System.Numerics;
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

// A still picture kept: the window's first camera draws the same pixels again while nothing it draws changes
// (a slime left alone, its decorations, the backdrop). Its drawing is then copied from a picture kept of it instead
// of shaded again; under a software rasterizer that is most of a frame's work. The picture is kept on the second
// frame alike (so a moving scene never pays for keeping it) and dropped as soon as anything differs.
public sealed unsafe partial class GLRenderer
{
    /// <summary>Keep and reuse the window camera's picture while nothing it draws changes (see
    /// <see cref="DesktopOptions.RetainStillFrames"/>).</summary>
    public bool RetainStillFrames { get; set; } = true;

    /// <summary>Frames whose first camera was copied from the kept picture, and frames it was drawn (counted while
    /// keeping is on).</summary>
    public long RetainedFrames { get; private set; }
    public long DrawnCameraFrames { get; private set; }

    readonly DrawSignature _signature = new();
    TargetHandle? _retained;
    bool _retainedValid;
    bool _signed; // a signature was written this frame
    readonly List<Material> _signedMaterials = new();
    readonly ConditionalWeakTable<Mesh, ShapeWatch> _shapes = new();

    /// <summary>A grid mesh's shape as last seen: its version moves at every update even when the shape stays.</summary>
    sealed class ShapeWatch
    {
        public int Version = int.MinValue;
        public Vector3[] Vertices = Array.Empty<Vector3>();
        public Vector2[] UV = Array.Empty<Vector2>();
        public long Shape;
        public bool Still;
    }

    /// <summary>Whether the camera at <paramref name="index"/> of the frame's queue may use the kept picture: the
    /// window's first camera, clearing all of it, with every later window camera clearing depth (none reads this
    /// one's depth).</summary>
    bool MayRetain(int index)
    {
        if (!RetainStillFrames || index != 0) return false;
        var cam = _queued[0].cam;
        if (cam.targetTexture != null || !(cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return false;
        if (cam.rect.x > 0 || cam.rect.y > 0 || cam.rect.xMax < 1 || cam.rect.yMax < 1) return false;
        for (int i = 1; i < _queued.Count; i++)
            if (_queued[i].cam.clearFlags != CameraClearFlags.Depth || _queued[i].cam.targetTexture != null) return false;
        return true;
    }

    /// <summary>At the start of a frame: a last frame that wrote no signature broke the run of equal ones.</summary>
    void EndRetainedFrame()
    {
        if (!_signed) { _signature.Forget(); _retainedValid = false; }
        _signed = false;
    }

    /// <summary>Writes what the camera's drawing depends on (its lights set up first) and says whether it
    /// equals the last frame's.</summary>
    bool SameAsLastFrame(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        var s = _signature;
        _signed = true;
        s.Begin();
        _signedMaterials.Clear();
        s.Add(camera); s.Add((int)camera.clearFlags); s.Add(camera.backgroundColor); s.Add(camera.rect);
        s.Add(_winW); s.Add(_winH); s.Add(_vp); s.Add(_camPos); s.Add(_camFwd); s.Add(_ortho);
        s.Add(_lightCount); s.Add(_pointMask);
        s.Add(_lightPos.AsSpan(0, _lightCount * 4)); s.Add(_lightCol.AsSpan(0, _lightCount * 4));
        s.Add(SurfaceDensity); s.Add(SurfaceCellPixels); s.Add(SurfacePixelTolerance); s.Add(SurfaceNormalTolerance); s.Add(SurfaceUVTolerance); s.Add(Multisample);
        s.Add(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            s.Add(r); s.Add(r.sortingOrder);
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                s.Add(mesh);
                if (mesh != null) SignMesh(mesh);
                s.Add(mr.transform.drawnLocalToWorldMatrix);
                var mats = mr.sharedMaterials;
                s.Add(mats.Length);
                foreach (var m in mats) SignMaterial(m);
            }
            else if (r is SpriteRenderer sr)
            {
                var sp = sr.sprite;
                s.Add(sp);
                if (sp != null) { SignTexture(sp.texture); s.Add(sp.rect); s.Add(sp.pivot); s.Add(sp.pixelsPerUnit); }
                SignMaterial(sr.sharedMaterial);
                s.Add(sr.color); s.Add(sr.flipX); s.Add(sr.flipY);
                s.Add(sr.transform.drawnLocalToWorldMatrix);
            }
        }
        return s.End();
    }

    void SignMesh(Mesh mesh)
    {
        var s = _signature;
        if (!IsSmooth(mesh)) { s.Add(mesh.version); return; }
        // A grid drawn as a smooth surface: what counts is its shape, and where between its last two shapes it is shown.
        var w = _shapes.GetValue(mesh, _ => new ShapeWatch());
        if (w.Version != mesh.version)
        {
            w.Version = mesh.version;
            if (!mesh.Vertices.SequenceEqual(w.Vertices) || !mesh.UV.SequenceEqual(w.UV))
            {
                // Copied into the arrays kept from before: a moving grid changes shape at every update.
                if (w.Vertices.Length != mesh.Vertices.Length) w.Vertices = new Vector3[mesh.Vertices.Length];
                if (w.UV.Length != mesh.UV.Length) w.UV = new Vector2[mesh.UV.Length];
                mesh.Vertices.CopyTo(w.Vertices); mesh.UV.CopyTo(w.UV);
                w.Shape++;
            }
            w.Still = mesh.PreviousVertices.SequenceEqual(mesh.Vertices) && mesh.PreviousUV.SequenceEqual(mesh.UV);
        }
        s.Add(mesh.gridWidth); s.Add(mesh.gridHeight); s.Add((int)w.Shape); s.Add((int)(w.Shape >> 32));
        s.Add(mesh.shapeFrame == Time.frameCount && !w.Still ? Time.frameInterpolation : 1f);
    }

    void SignMaterial(Material? m)
    {
        var s = _signature;
        s.Add(m);
        if (m == null) return;
        // A material's values are the same wherever it appears in one frame.
        foreach (var seen in _signedMaterials) if (ReferenceEquals(seen, m)) return;
        _signedMaterials.Add(m);
        s.Add(m.shader); s.Add(m.color); s.Add(m.mainTextureOffset); s.Add(m.mainTextureScale); s.Add(m.renderQueue);
        SignTexture(m.mainTexture);
        s.Add(m.Floats.Count);
        foreach (var (k, v) in m.Floats) { s.Add(k); s.Add(v); }
        s.Add(m.Colors.Count);
        foreach (var (k, v) in m.Colors) { s.Add(k); s.Add(v); }
        s.Add(m.Textures.Count);
        foreach (var (k, v) in m.Textures) { s.Add(k); SignTexture(v); }
        s.Add(m.Keywords.Count);
        foreach (var k in m.Keywords) s.Add(k);
    }

    void SignTexture(Texture? t)
    {
        var s = _signature;
        s.Add(t);
        if (t == null) return;
        s.Add((int)t.filterMode); s.Add((int)t.wrapMode); s.Add(t.width); s.Add(t.height);
        if (t is Texture2D t2) { s.Add(t2.version); s.Add(t2.mipmaps); }
        else s.MarkUnrepeatable(); // drawn into by another camera: may change without a version
    }

    /// <summary>The kept picture's target at the window's size, made or remade as needed.</summary>
    TargetHandle RetainedTarget()
    {
        var t = _retained;
        if (t != null && t.Width == _winW && t.Height == _winH) return t;
        if (t != null) FreeTarget(t);
        _retainedValid = false;
        // Made like every other target (a colour texture and a depth-stencil buffer), so it is freed like them.
        t = _retained = NewTarget(_winW, _winH, InternalFormat.Rgba8, PixelType.UnsignedByte, stencil: true, out var status);
        if (status != GLEnum.FramebufferComplete)
        {
            Log.Error($"The kept picture's target {t.Width}x{t.Height} is incomplete ({status}); still frames are drawn again");
            RetainStillFrames = false;
        }
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        return t;
    }

    /// <summary>Copies the kept picture into the window.</summary>
    void ShowRetained()
    {
        var t = _retained!;
        _gl.Disable(EnableCap.ScissorTest);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, t.Fbo);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        _gl.BlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, t.Width, t.Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _drawCalls++;
    }
}
