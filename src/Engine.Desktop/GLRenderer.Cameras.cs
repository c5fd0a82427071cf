/*
 * Takes cameras in and draws them with their lights. Inside a frame RenderCamera queues window
 * cameras and FlushQueued later draws them in order; a camera with its own target, or one outside
 * a frame, is drawn at once. RenderCameraNow stores the camera and lights through SetupLit,
 * chooses and clears the framebuffer, sends the unlit matrix and passes the renderers to
 * DrawRenderers. During that pass Lit fetches a program from LitVariant and brings its camera
 * uniforms up to date. A window camera whose picture hasn't changed may be shown from a kept copy
 * instead.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

// Cameras: the window cameras of a frame are queued and drawn in order into the window, the kept picture or their
// own target, each with the lit program variants and the light uniforms it sets up.
public sealed unsafe partial class GLRenderer
{
    // Window cameras of the frame are held until the UI pass: a camera that clears the whole window hides
    // everything the cameras before it drew, so those are skipped.
    bool _inFrame;
    /// <summary>
    /// The lists are the queue's own copies, borrowed from the two pools below and given back by
    /// ReleaseQueued.
    /// </summary>
    readonly List<(Camera cam, List<Renderer> renderers, List<Light> lights)> _queued = new();
    readonly Stack<List<Renderer>> _freeRenderers = new();
    readonly Stack<List<Light>> _freeLights = new();

    public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights)
    {
        // Drawing a target at once also means its picture is finished before the queued window
        // cameras are drawn.
        if (!_inFrame || camera.targetTexture != null) { RenderCameraNow(camera, renderers, lights); return; }
        // Both the colour clear and the full window are needed to hide earlier cameras: a rect
        // ending at xMax 0.5, or a depth-only clear, leaves the queue as it is.
        bool clearsAll = camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
            && camera.rect.x <= 0 && camera.rect.y <= 0 && camera.rect.xMax >= 1 && camera.rect.yMax >= 1;
        if (clearsAll) ReleaseQueued();
        var rs = _freeRenderers.Count > 0 ? _freeRenderers.Pop() : new List<Renderer>();
        var ls = _freeLights.Count > 0 ? _freeLights.Pop() : new List<Light>();
        rs.Clear(); ls.Clear();
        // Copied because the drawing happens later, when the caller may have refilled its lists.
        // The renderers and lights themselves are shared, so they are drawn as they stand at the
        // flush.
        for (int i = 0; i < renderers.Count; i++) rs.Add(renderers[i]);
        for (int i = 0; i < lights.Count; i++) ls.Add(lights[i]);
        _queued.Add((camera, rs, ls));
    }

    /// <summary>
    /// The lists go back uncleared; RenderCamera empties them when it takes them out.
    /// </summary>
    void ReleaseQueued()
    {
        foreach (var q in _queued) { _freeRenderers.Push(q.renderers); _freeLights.Push(q.lights); }
        _queued.Clear();
    }

    /// <summary>
    /// The frame flag drops first, so a RenderCamera call from here on draws directly and doesn't
    /// add to the queue being walked.
    /// </summary>
    void FlushQueued()
    {
        _inFrame = false;
        for (int i = 0; i < _queued.Count; i++)
        {
            var (cam, rs, ls) = _queued[i];
            if (cam.IsDestroyed) continue;
            try { RenderCameraNow(cam, rs, ls, MayRetain(i)); }
            catch (Exception e)
            {
                // The kept picture may be half drawn at this point, so it must not be shown next
                // frame.
                _retainedValid = false;
                Log.Exception(e, $"Drawing camera '{cam.gameObject.name}' failed");
            }
        }
        ReleaseQueued();
    }

    /// <param name="retain">the camera may show its kept picture, or keep this one (see <see cref="RetainStillFrames"/>)</param>
    void RenderCameraNow(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, bool retain = false)
    {
        var vp = camera.viewProjectionMatrix;
        // The lights first: the kept picture's signature includes them.
        SetupLit(vp, camera.transform.position, camera.transform.forward, camera.orthographic, lights, camera.cullingMask);
        bool keep = false;
        if (retain)
        {
            bool same = SameAsLastFrame(camera, renderers);
            // A resized window fails the size test, so the camera is drawn again even though
            // nothing in the scene changed.
            if (same && _retainedValid && _retained is { } kept && kept.Width == _winW && kept.Height == _winH)
            {
                _needWindowClear = false;
                ShowRetained();
                RetainedFrames++;
                return;
            }
            // Three equal frames show the steps: the first is drawn straight to the window, the
            // second matches it and is drawn into the kept picture, the third is only shown from
            // it. The picture stays invalid until the drawing below has finished, so an exception
            // can't leave it marked good.
            _retainedValid = false;
            keep = same;
            DrawnCameraFrames++;
        }
        int tw, th;
        if (camera.targetTexture is { } rt) { var t = Target(rt); _fbo = t.Fbo; _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _fbo); tw = rt.width; th = rt.height; }
        else
        {
            // The second frame alike is drawn into the kept picture, then shown from it (unless the target cannot be made).
            uint kept = keep ? RetainedTarget().Fbo : 0;
            // The setting is read after RetainedTarget has run, so a change made during that call
            // counts; when it is off, drawing goes to the window's framebuffer 0.
            keep &= RetainStillFrames;
            _fbo = keep ? kept : 0;
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _fbo); tw = _winW; th = _winH;
            bool clearsAll = camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
                && camera.rect.x <= 0 && camera.rect.y <= 0 && camera.rect.xMax >= 1 && camera.rect.yMax >= 1;
            // The window's pending clear is done before the scissor below narrows clearing to the
            // camera's rectangle. A camera that clears everything itself makes it needless.
            if (clearsAll) _needWindowClear = false; else ClearWindowIfNeeded();
        }
        var r = camera.rect;
        int vx = (int)MathF.Round(r.x * tw), vy = (int)MathF.Round(r.y * th);
        // Max keeps a very thin camera at one pixel instead of an empty viewport.
        int vw = Math.Max(1, (int)MathF.Round(r.width * tw)), vh = Math.Max(1, (int)MathF.Round(r.height * th));
        _gl.Viewport(vx, vy, (uint)vw, (uint)vh);
        _vpX = vx; _vpY = vy; _vpW = vw; _vpH = vh;
        // A clear ignores the viewport, so the scissor is what keeps it inside this camera's part
        // of the window.
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor(vx, vy, (uint)vw, (uint)vh);
        var bg = camera.backgroundColor;
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                _gl.ClearColor(bg.r, bg.g, bg.b, bg.a);
                // A depth clear has no effect while depth writes are off, so they are switched on
                // first.
                _gl.DepthMask(true);
                _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
                break;
            case CameraClearFlags.Depth:
                _gl.DepthMask(true);
                _gl.Clear(ClearBufferMask.DepthBufferBit);
                break;
        }
        _gl.Enable(EnableCap.DepthTest);
        // Equal depth passes because Collect draws a mesh once per material, and the later passes
        // lie at the same depth as the first.
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.Disable(EnableCap.CullFace);
        _gl.Enable(EnableCap.Blend);
        // Alpha has its own factors so that coverage adds up in the target: 0.5 drawn over 0.5
        // gives 0.75, where the colour factors would give 0.5.
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);

        // Must come before DrawRenderers, because neither ApplyMaterial nor DrawSprite sends the
        // camera matrix.
        SetupUnlit(vp);

        DrawRenderers(renderers);

        _gl.Disable(EnableCap.ScissorTest);
        _gl.Disable(EnableCap.DepthTest);
        if (keep) { ShowRetained(); _retainedValid = true; }
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)_winW, (uint)_winH);
    }

    ShaderProgram LitVariant(int lights, int pointMask, bool detail, bool metallicMap, bool emissionMap, bool envMap = false,
        bool sheet = false, bool ortho = false)
    {
        // Bits 0 to 3 hold the light count, 4 to 11 the point mask, and the flags follow: 2
        // lights, the second a point light, with detail is 2 + 32 + 4096 = 4130. More than eight
        // lights would push the mask into the detail bit. Anything else that changes the shader
        // source needs a bit of its own, or two variants would share a program.
        int key = lights | (pointMask << 4) | (detail ? 1 << 12 : 0) | (metallicMap ? 1 << 13 : 0) | (emissionMap ? 1 << 14 : 0) | (envMap ? 1 << 15 : 0)
            | (sheet ? 1 << 16 : 0) | (ortho ? 1 << 18 : 0);
        if (!_litVariants.TryGetValue(key, out var p))
        {
            string name = $"Gloop/Slime ({lights} lights{(detail ? ", detail" : "")}{(metallicMap ? ", metallic map" : "")}{(emissionMap ? ", emission map" : "")}" +
                $"{(envMap ? ", reflection" : "")}{(sheet ? ", sheet" : "")}{(ortho ? ", orthographic" : "")})";
            // A sheet is lit per vertex, unless a metallic map varies its gloss per pixel.
            if (sheet && !metallicMap)
                _litVariants[key] = p = new ShaderProgram(_gl, name + " per vertex", Shaders.SheetLitVertex(lights, pointMask, ortho),
                    Shaders.SheetLitFragment(detail, emissionMap));
            else
            {
                _litVariants[key] = p = new ShaderProgram(_gl, name, sheet ? Shaders.SheetVertex : Shaders.MeshVertex,
                    Shaders.LitFragment(lights, pointMask, detail, metallicMap, emissionMap, sheet: sheet, envMap: envMap, ortho: ortho));
            }
        }
        return p;
    }

    /// <summary>Whether the mesh being drawn is a slime sheet (a grid drawn as a smooth surface, with the sheet's
    /// look) rather than a plain mesh.</summary>
    bool _sheet;
    /// <summary>The lit program the last material was set up with.</summary>
    ShaderProgram? _currentProgram;

    /// <summary>The lit program for a material under the current camera, with the camera's uniforms set.</summary>
    ShaderProgram Lit(bool detail, bool metallicMap, bool emissionMap, bool envMap = false)
    {
        var p = LitVariant(_lightCount, _pointMask, detail, metallicMap, emissionMap, envMap, _sheet, _ortho);
        _gl.UseProgram(p.Id);
        _currentProgram = p;
        // Uniforms stay in a program, so each one needs the camera's values once per camera;
        // _litGen remembers the generation it last got.
        if (!_litGen.TryGetValue(p, out int g) || g != _camGen)
        {
            _litGen[p] = _camGen;
            var vp = _vp;
            _gl.UniformMatrix4(p["uVP"], 1, false, (float*)&vp);
            _gl.Uniform3(p["uCamPos"], _camPos.X, _camPos.Y, _camPos.Z);
            // An orthographic camera sees every point from the same direction, so one vector back
            // towards it will do; perspective sends zero.
            var view = _ortho ? -Vector3.Normalize(_camFwd) : Vector3.Zero;
            _gl.Uniform3(p["uViewDir"], view.X, view.Y, view.Z);
            // These units must match the ones ApplyMaterial and DrawInstanced bind to.
            _gl.Uniform1(p["uMainTex"], 0);
            _gl.Uniform1(p["uDetailTex"], 1);
            _gl.Uniform1(p["uMetallicTex"], 2);
            _gl.Uniform1(p["uEmissionTex"], 3);
            _gl.Uniform1(p["uEnvTex"], 4);
            _gl.Uniform1(p["uStudio"], 7);
            _gl.Uniform1(p["uCoatStudio"], 8);
            _gl.Uniform3(p["uAmbient"], 0.3f, 0.3f, 0.34f);
            // The whole arrays are sent; the slots past the light count are zero because SetupLit
            // clears them.
            fixed (float* pp = _lightPos) _gl.Uniform4(p["uLightPos[0]"], (uint)MaxLights, pp);
            fixed (float* cp = _lightCol) _gl.Uniform4(p["uLightColor[0]"], (uint)MaxLights, cp);
        }
        return p;
    }

    /// <summary>
    /// Only stores values and sends nothing to GL; Lit does that when a program is used. Lights are
    /// taken in list order until MaxLights is reached, and a skipped light uses no slot.
    /// </summary>
    void SetupLit(Matrix4x4 vp, Vector3 camPos, Vector3 camFwd, bool ortho, IReadOnlyList<Light> lights, int cullingMask)
    {
        // A new generation makes the camera uniforms in all lit programs out of date at once.
        _camGen++;
        _vp = vp; _camPos = camPos; _camFwd = camFwd; _ortho = ortho;
        Array.Clear(_lightPos); Array.Clear(_lightCol);
        var pos = _lightPos; var col = _lightCol;
        int n = 0;
        foreach (var l in lights)
        {
            if (n == MaxLights) break;
            if (l.type != LightType.Directional && l.type != LightType.Point && l.type != LightType.Spot) continue;
            if (l.intensity <= 0 || (l.cullingMask & cullingMask) == 0) continue;
            if (l.type == LightType.Directional)
            {
                var d = Vector3.Normalize(-l.transform.forward); // light travels along its forward; surfaces look back towards it
                pos[n * 4] = d.X; pos[n * 4 + 1] = d.Y; pos[n * 4 + 2] = d.Z; pos[n * 4 + 3] = 0;
            }
            else
            {
                // The fourth number tells the kinds apart: 1 for a position, 0 for a direction. A
                // spot light is stored just as a point light is, without its direction.
                var p = l.transform.position;
                pos[n * 4] = p.X; pos[n * 4 + 1] = p.Y; pos[n * 4 + 2] = p.Z; pos[n * 4 + 3] = 1;
            }
            col[n * 4] = l.color.r * l.intensity; col[n * 4 + 1] = l.color.g * l.intensity; col[n * 4 + 2] = l.color.b * l.intensity;
            col[n * 4 + 3] = l.range;
            n++;
        }
        _lightCount = n;
        _pointMask = 0;
        // Bit i is set when light i has a position: a directional, a point and a spot light in
        // that order give binary 110, which is 6.
        for (int i = 0; i < n; i++) if (pos[i * 4 + 3] > 0.5f) _pointMask |= 1 << i;
    }

    /// <summary>
    /// Sends the matrix at each call without a generation check, since there is just one unlit
    /// program and this runs once per drawn camera.
    /// </summary>
    void SetupUnlit(Matrix4x4 vp)
    {
        _gl.UseProgram(_unlit.Id);
        _gl.UniformMatrix4(_unlit["uVP"], 1, false, (float*)&vp);
        _gl.Uniform1(_unlit["uMainTex"], 0);
    }
}
