/*
 * Draws one camera's renderers in the order of the list. DrawRenderers cuts the list into runs;
 * Collect gathers a run's meshes into _batches, and FlushBatches hands each batch to
 * DrawInstanced, which uploads the mesh and its matrices, has ApplyMaterial set up the program,
 * and issues the call. Sprites go through DrawSprite one at a time. The camera's own setup
 * (SetupLit and SetupUnlit) must have run first, because the matrices and lights used here come
 * from it. The _sheet flag tells Lit which program to choose, and _currentProgram hands the chosen
 * one back.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

// Batches: a run of renderers of equal queue and sorting order is drawn as one instanced call per mesh and
// material; materials set the lit or unlit program's uniforms; sprites are drawn one quad each.
public sealed unsafe partial class GLRenderer
{
    /// <summary>
    /// Lit materials get a lit program variant. The other three share the unlit program: UnlitColor
    /// is drawn without its picture, and Sprite turns the vertex colours on.
    /// </summary>
    enum Kind { Lit, UnlitTexture, UnlitColor, Sprite }

    /// <summary>
    /// Exact names are matched first, then parts of the name, with "Unlit" tested before "Sprite":
    /// "Unlit/Cutout" becomes UnlitTexture, "UI/Default" becomes Sprite, and a null or unmatched
    /// name falls to Lit.
    /// </summary>
    Kind KindOf(Material m)
    {
        switch (m.shader)
        {
            case "Gloop/Slime": return Kind.Lit;
            case "Unlit/Texture": return Kind.UnlitTexture;
            case "Unlit/Color": return Kind.UnlitColor;
            case "Sprites/Default": return Kind.Sprite;
        }
        var s = m.shader ?? "";
        var k = s.Contains("Unlit", StringComparison.OrdinalIgnoreCase) ? Kind.UnlitTexture
            : s.Contains("Sprite", StringComparison.OrdinalIgnoreCase) || s.StartsWith("UI/", StringComparison.OrdinalIgnoreCase) ? Kind.Sprite : Kind.Lit;
        // Add is true only the first time a name is seen, so an unknown shader is logged once and
        // not at every draw.
        if (_warnedShaders.Add(s)) Log.Warning($"Shader '{s}' is not known here; drawing it as {k}");
        return k;
    }

    /// <summary>
    /// The batches of the current run, in the order their first renderer appeared. Each matrix list
    /// is on loan from _freeLists until the flush.
    /// </summary>
    readonly List<(Mesh mesh, Material mat, List<Matrix4x4> models)> _batches = new();
    readonly Stack<List<Matrix4x4>> _freeLists = new();

    /// <summary>
    /// Only neighbours are compared, so the list must arrive sorted: queues 2000, 2000, 3000, 2000
    /// make three runs, not two. A renderer without a material counts as queue 2000.
    /// </summary>
    void DrawRenderers(IReadOnlyList<Renderer> renderers)
    {
        int i = 0;
        while (i < renderers.Count)
        {
            // A run of equal queue and sorting order may be reordered freely: batch it by mesh and material.
            int q = renderers[i].sharedMaterial?.renderQueue ?? 2000, so = renderers[i].sortingOrder;
            // Starting at i itself, the scan takes in at least that renderer, so the outer loop
            // moves on each time.
            int j = i;
            while (j < renderers.Count && (renderers[j].sharedMaterial?.renderQueue ?? 2000) == q && renderers[j].sortingOrder == so) j++;
            _batches.Clear();
            for (int k = i; k < j; k++)
            {
                var r = renderers[k];
                try
                {
                    // The meshes collected so far are drawn before the sprite, to keep the list's
                    // order between the two. A mesh on either side of a sprite therefore costs two
                    // calls even with the same material.
                    if (r is MeshRenderer mr) Collect(mr);
                    else if (r is SpriteRenderer sr) { FlushBatches(); DrawSprite(sr); }
                }
                catch (Exception e) { Log.Exception(e, $"Drawing '{r.gameObject.name}' failed"); }
            }
            // The run has to be on screen before the next one starts, since a later queue or
            // sorting order is meant to be drawn over it.
            FlushBatches();
            i = j;
        }
    }

    /// <summary>
    /// Adds the renderer's matrix once for each material that isn't null. A mesh with two materials
    /// lands in two batches, and each of them draws the whole mesh.
    /// </summary>
    void Collect(MeshRenderer mr)
    {
        var mesh = mr.Mesh;
        if (mesh == null || mesh.vertexCount == 0 || mesh.Triangles.Length < 3) return;
        var model = mr.transform.drawnLocalToWorldMatrix;
        var mats = mr.sharedMaterials;
        for (int m = 0; m < mats.Length; m++)
        {
            var mat = mats[m];
            if (mat == null) continue;
            int found = -1;
            for (int b = 0; b < _batches.Count; b++) if (_batches[b].mesh == mesh && _batches[b].mat == mat) { found = b; break; }
            if (found < 0)
            {
                var list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Matrix4x4>();
                // Lists go back to the pool with their old matrices still in them, so they are
                // emptied here on the way out.
                list.Clear();
                _batches.Add((mesh, mat, list));
                found = _batches.Count - 1;
            }
            _batches[found].models.Add(model);
        }
    }

    /// <summary>
    /// A batch that fails is logged and the others still draw; its list returns to the pool either
    /// way. The tuples are cleared afterwards so that no batch keeps a list that may be lent out
    /// again.
    /// </summary>
    void FlushBatches()
    {
        foreach (var (mesh, mat, models) in _batches)
        {
            try { DrawInstanced(mesh, mat, models); }
            catch (Exception e) { Log.Exception(e, $"Drawing mesh '{mesh.name}' failed"); }
            _freeLists.Push(models);
        }
        _batches.Clear();
    }

    /// <summary>
    /// The list holds at least one matrix, because Collect adds one right after making a batch;
    /// models[0] relies on that.
    /// </summary>
    void DrawInstanced(Mesh mesh, Material mat, List<Matrix4x4> models)
    {
        var h = IsSmooth(mesh) ? UploadSmooth(mesh, models[0]) : Upload(mesh);
        if (h.IndexCount == 0) return;
        var kind = KindOf(mat);
        // A smooth mesh counts as a sheet only under a lit material. With an unlit one it is drawn
        // from the plain vertex array.
        bool sheet = h.Surface != null && kind == Kind.Lit;
        int n = models.Count;
        // The scratch array grows to the largest batch met and is then reused. Only the first n *
        // 16 floats are uploaded, so what an earlier, larger batch left behind them does no harm:
        // 3 models send 48 floats, 192 bytes.
        if (_instanceScratch.Length < n * 16) _instanceScratch = new float[n * 16];
        MemoryMarshal.Cast<Matrix4x4, float>(CollectionsMarshal.AsSpan(models)).CopyTo(_instanceScratch);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceVbo);
        fixed (float* p = _instanceScratch)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(n * 16 * sizeof(float)), p, BufferUsageARB.StreamDraw);
        // The flag is up only while the material is set up, and the finally lowers it even on
        // failure; otherwise the next plain mesh would get a sheet program.
        _sheet = sheet;
        try { ApplyMaterial(mat, kind); }
        finally { _sheet = false; }
        if (sheet && _currentProgram is { } sp)
        {
            // The sheet is drawn once, with its normal matrix worked out here: the inverse of the model's 3 × 3
            // part, which GL reads transposed.
            if (!Matrix4x4.Invert(models[0], out var inv)) inv = Matrix4x4.Identity;
            // The nine numbers are laid out row by row, hence the transpose flag. A model
            // stretched by 2 along x has 0.5 in M11, which leans the normals away from the
            // stretched axis. A matrix that can't be inverted falls back to the identity.
            float* nm = stackalloc float[9] { inv.M11, inv.M12, inv.M13, inv.M21, inv.M22, inv.M23, inv.M31, inv.M32, inv.M33 };
            _gl.UniformMatrix3(sp["uNormalMat"], 1, true, nm);
            var fit = PictureFit(mesh, models[0], mat.mainTexture, out float acrossPx, out float upPx);
            _gl.Uniform2(sp["uPictureFit"], fit.X, fit.Y);
            // The pictures at one mipmap level for the whole sheet; at the full-size level they are read without
            // mipmaps at all, which a software rasterizer filters much faster.
            var mainScale = mat.mainTextureScale;
            // The rounded level goes both to the shader and to the choice of sampler, so the two
            // agree: 0.4 becomes 0 and reads without mipmaps, 0.6 becomes 1 and reads that level.
            // Abs is there because a negative scale mirrors the picture without changing its size.
            float mainLod = MathF.Round(PictureLod(mat.mainTexture, fit.X * MathF.Abs(mainScale.X), fit.Y * MathF.Abs(mainScale.Y), acrossPx, upPx));
            _gl.Uniform1(sp["uMainLod"], mainLod);
            var detailTex = mat.GetTexture("_DetailAlbedoMap");
            var ds = mat.Colors.TryGetValue("_DetailAlbedoMap_ST", out var dst) ? new Vector2(dst.r, dst.g) : Vector2.One;
            // The detail picture's level comes from its own tiling alone (1 by 1 when none is
            // set), without the fit used for the main picture.
            float detailLod = MathF.Round(PictureLod(detailTex, MathF.Abs(ds.X), MathF.Abs(ds.Y), acrossPx, upPx));
            _gl.Uniform1(sp["uDetailLod"], detailLod);
            BindSheetSampler(0, mat.mainTexture, mainLod > 0f);
            if (mat.IsKeywordEnabled("_EMISSION")) BindSheetSampler(3, mat.GetTexture("_EmissionMap"), mainLod > 0f);
            BindSheetSampler(1, detailTex, detailLod > 0f);
            _gl.Uniform1(sp["uBlend"], SurfaceBlend(mesh, h));
            // The smooth surface's vertices have no colour or tangent arrays: constant values stand in.
            _gl.VertexAttrib4(4, 1f, 0f, 0f, 1f);
            // Unit 7 is where Lit points "uStudio". Unit 0 is made active again afterwards, as
            // ApplyMaterial leaves it.
            _gl.ActiveTexture(TextureUnit.Texture7);
            _gl.BindTexture(TextureTarget.Texture2D, _studio);
            _gl.ActiveTexture(TextureUnit.Texture0);
        }
        // From queue 3000 on, depth is tested but not written, so a see-through surface doesn't
        // hide what is drawn behind it later.
        bool transparent = mat.renderQueue >= 3000;
        _gl.DepthMask(!transparent);
        // The sheet covers most of the view: where it is opaque, it replaces what is under it without the blend's read.
        bool noBlend = sheet && IsOpaque(mat);
        // Blending is switched on once per camera, so it must be back on before the next draw.
        if (noBlend) _gl.Disable(EnableCap.Blend);
        _gl.BindVertexArray(sheet ? h.SurfaceArray : h.Vao);
        _gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)h.IndexCount, DrawElementsType.UnsignedInt, (void*)0, (uint)n);
        if (noBlend) _gl.Enable(EnableCap.Blend);
        // A bound sampler overrides the filtering and wrapping of whatever texture is on its unit,
        // so later draws would inherit it.
        if (_boundSheetSamplers) UnbindSheetSamplers();
        _drawCalls++; _meshDraws++;
        _gl.BindVertexArray(0);
        _gl.DepthMask(true);
    }

    /// <summary>
    /// The overrides replace the material's tint and tiling for this call only. In st, X and Y are
    /// the scale, Z and W the offset.
    /// </summary>
    void ApplyMaterial(Material mat, Kind kind, Color? tintOverride = null, Vector4? stOverride = null)
    {
        var c = tintOverride ?? mat.color;
        var st = stOverride ?? new Vector4(mat.mainTextureScale.X, mat.mainTextureScale.Y, mat.mainTextureOffset.X, mat.mainTextureOffset.Y);
        if (kind == Kind.Lit)
        {
            // Detail and metallic maps need both the keyword and a picture, or the simpler variant
            // is used. Emission differs: the keyword alone is enough for a plain emission colour,
            // and the picture is optional.
            bool detail = mat.IsKeywordEnabled("_DETAIL_MULX2") && mat.GetTexture("_DetailAlbedoMap") != null;
            bool metMap = mat.IsKeywordEnabled("_METALLICGLOSSMAP") && mat.GetTexture("_MetallicGlossMap") != null;
            bool emission = mat.IsKeywordEnabled("_EMISSION");
            var emissionTex = emission ? mat.GetTexture("_EmissionMap") : null;
            // An environment picture under "_Cube" switches on the reflection ("_CubeStrength", default 0.6).
            var envTex = mat.GetTexture("_Cube");
            // Lit makes the program current, and uniforms go to the current program, so it has to
            // come before the ones below.
            var lit = Lit(detail, metMap, emissionTex != null, envTex != null);
            _gl.Uniform4(lit["uColor"], c.r, c.g, c.b, c.a);
            _gl.Uniform4(lit["uMainST"], st.X, st.Y, st.Z, st.W);
            BindTexture(0, mat.mainTexture);
            // Gloss: "_Glossiness" (0..1 smoothness) or the older "_Shininess" (0..1 of 128).
            float power, strength;
            // A glossiness of 0.5 gives power 2^6 = 64 and strength 0.625; the ends give 2 and
            // 0.15, 2048 and 1.1. A shininess of 0.5 also gives 64. Max keeps the power at 1 or
            // more, so the logarithm below stays finite.
            if (mat.TryGetFloat("_Glossiness", out float g)) { g = Math.Clamp(g, 0f, 1f); power = MathF.Pow(2, 1 + 10 * g); strength = 0.15f + 0.95f * g; }
            else if (mat.TryGetFloat("_Shininess", out float s)) { power = Math.Max(1f, Math.Clamp(s, 0f, 1f) * 128f); strength = 0.9f; }
            else { power = 64f; strength = 0.9f; }
            _gl.Uniform1(lit["uSpecPower"], power);
            // The wet coat's roughness: the gloss's complement, never quite a mirror.
            float roughness = 0.15f + 0.7f * Math.Clamp(1f - MathF.Log2(power / 2f) / 10f, 0f, 1f);
            // Power 64 gives log2(32) / 10 = 0.5 and so a roughness of 0.5; power 2048 gives the
            // lowest, 0.15, and power 2 or less the highest, 0.85.
            _gl.Uniform1(lit["uRoughness"], roughness);
            // This is the same condition under which LitVariant picks the program lit per vertex;
            // the picture goes to unit 8, where "uCoatStudio" reads.
            if (_sheet && !metMap)
            {
                _gl.ActiveTexture(TextureUnit.Texture8);
                _gl.BindTexture(TextureTarget.Texture2D, CoatStudio(roughness));
            }
            _gl.Uniform1(lit["uSpecStrength"], strength);
            // A program keeps its uniforms from one material to the next, so a missing property
            // sends its default rather than being skipped.
            _gl.Uniform1(lit["uMetallic"], mat.TryGetFloat("_Metallic", out float met) ? Math.Clamp(met, 0f, 1f) : 0f);
            _gl.Uniform1(lit["uGlint"], mat.TryGetFloat("_Glint", out float glint) ? Math.Clamp(glint, 0f, 2f) : 0f);
            var rim = mat.Colors.TryGetValue("_RimColor", out var rc) ? rc : new Color(1, 1, 1, 0.35f);
            _gl.Uniform4(lit["uRimColor"], rim.r, rim.g, rim.b, rim.a);
            _gl.Uniform1(lit["uRimPower"], mat.TryGetFloat("_RimPower", out float rp) && rp > 0 ? rp : 3f);
            var em = emission && mat.Colors.TryGetValue("_EmissionColor", out var ec) ? ec : Color.clear;
            _gl.Uniform4(lit["uEmission"], em.r, em.g, em.b, 0);
            if (detail)
            {
                BindTexture(1, mat.GetTexture("_DetailAlbedoMap"));
                var ds = mat.Colors.TryGetValue("_DetailAlbedoMap_ST", out var dst) ? new Vector4(dst.r, dst.g, dst.b, dst.a) : new Vector4(1, 1, 0, 0);
                _gl.Uniform4(lit["uDetailST"], ds.X, ds.Y, ds.Z, ds.W);
            }
            else _gl.Uniform4(lit["uDetailST"], 1f, 1f, 0f, 0f);
            if (metMap) BindTexture(2, mat.GetTexture("_MetallicGlossMap"));
            if (emissionTex != null) BindTexture(3, emissionTex);
            // The highlight's colour: "_SpecColor" when the material sets one, else white.
            var spc = mat.Colors.TryGetValue("_SpecColor", out var sc) ? sc : Color.white;
            _gl.Uniform4(lit["uSpecColor"], spc.r, spc.g, spc.b, spc.a);
            if (envTex != null)
            {
                BindTexture(4, envTex);
                _gl.Uniform1(lit["uEnvStrength"], mat.TryGetFloat("_CubeStrength", out float es) ? Math.Clamp(es, 0f, 1f) : 0.6f);
            }
            _gl.ActiveTexture(TextureUnit.Texture0);
        }
        else
        {
            // Only the material's uniforms are set here; the camera matrix was sent by SetupUnlit
            // and stays in the program.
            _gl.UseProgram(_unlit.Id);
            _gl.Uniform4(_unlit["uColor"], c.r, c.g, c.b, c.a);
            _gl.Uniform4(_unlit["uMainST"], st.X, st.Y, st.Z, st.W);
            _gl.Uniform1(_unlit["uVertexColor"], kind == Kind.Sprite ? 1 : 0);
            BindTexture(0, kind == Kind.UnlitColor ? null : mat.mainTexture);
        }
    }

    readonly Material _spriteMaterial = new("Sprites/Default", "Sprite");

    /// <summary>
    /// Sets the unlit program up itself instead of calling ApplyMaterial, since picture and tiling
    /// come from the sprite. Of the material only the colour is used, multiplied by the renderer's.
    /// </summary>
    void DrawSprite(SpriteRenderer sr)
    {
        var sp = sr.sprite;
        if (sp == null) return;
        var mat = sr.sharedMaterial ?? _spriteMaterial;
        float w = sp.rect.width / sp.pixelsPerUnit, h = sp.rect.height / sp.pixelsPerUnit;
        // Unit quad (0..1) → sprite size around its pivot, flipped as asked, then placed in the world.
        var local = Matrix4x4.CreateTranslation(-sp.pivot.X, -sp.pivot.Y, 0) * Matrix4x4.CreateScale(w * (sr.flipX ? -1 : 1), h * (sr.flipY ? -1 : 1), 1);
        // The left matrix applies first, so a flip mirrors about the pivot: with pivot X 0.25 and
        // width 2 the quad spans -0.5 to 1.5, flipped 0.5 to -1.5. Flipping one axis also reverses
        // the winding, which is harmless only while face culling is off.
        var model = local * sr.transform.drawnLocalToWorldMatrix;
        float tw = sp.texture.width, th = sp.texture.height;
        // Picks the sprite's part of the texture: a rect at x 32, 64 wide, in a 256 wide texture
        // gives scale 0.25 and offset 0.125.
        var st = new Vector4(sp.rect.width / tw, sp.rect.height / th, sp.rect.x / tw, sp.rect.y / th);
        var tint = mat.color * sr.color;
        _gl.UseProgram(_unlit.Id);
        _gl.Uniform4(_unlit["uColor"], tint.r, tint.g, tint.b, tint.a);
        _gl.Uniform4(_unlit["uMainST"], st.X, st.Y, st.Z, st.W);
        _gl.Uniform1(_unlit["uVertexColor"], 1);
        BindTexture(0, sp.texture);
        var h2 = Upload(_quad);
        // The quad's transparent corners would otherwise write depth and cut holes in what is
        // drawn behind them later.
        _gl.DepthMask(false);
        _gl.BindVertexArray(h2.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceVbo);
        // This overwrites the matrices of the last mesh batch in the shared buffer, which works
        // because each draw fills the buffer just before its call.
        _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)sizeof(Matrix4x4), &model, BufferUsageARB.StreamDraw);
        _gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)h2.IndexCount, DrawElementsType.UnsignedInt, (void*)0, 1);
        _drawCalls++;
        _gl.BindVertexArray(0);
        _gl.DepthMask(true);
    }

    /// <summary>Samplers for the sheet's pictures, one per wrap mode: linear without mipmaps for a picture read at
    /// full size, and linear within the nearest level for one read at a smaller level (the sheet's level is a whole
    /// number, so this reads what blending two levels would, without the software rasterizer's work for the second).</summary>
    readonly uint[] _sheetSamplers = new uint[6];
    bool _boundSheetSamplers;

    /// <summary>
    /// Slots 0 to 2 are repeat, clamp and mirror without mipmaps, and 3 to 5 the same with them:
    /// mirror at a smaller level is 2 + 3 = 5, and 5 % 3 gives the wrap back. A picture without
    /// mipmaps keeps its own settings.
    /// </summary>
    void BindSheetSampler(int unit, Texture? tex, bool level = false)
    {
        if (tex is not Texture2D { mipmaps: true }) return;
        if (level && tex.filterMode == FilterMode.Point) return; // its own nearest filtering stays
        int k = tex.wrapMode switch { TextureWrapMode.Clamp => 1, TextureWrapMode.Mirror => 2, _ => 0 };
        if (level) k += 3;
        // GL never hands out 0 as a sampler name, so 0 marks a slot not made yet; each sampler is
        // made on first use and kept.
        if (_sheetSamplers[k] == 0)
        {
            uint smp = _sheetSamplers[k] = _gl.GenSampler();
            int wrap = (k % 3) switch { 1 => (int)GLEnum.ClampToEdge, 2 => (int)GLEnum.MirroredRepeat, _ => (int)GLEnum.Repeat };
            _gl.SamplerParameter(smp, SamplerParameterI.MinFilter, level ? (int)GLEnum.LinearMipmapNearest : (int)GLEnum.Linear);
            _gl.SamplerParameter(smp, SamplerParameterI.MagFilter, (int)GLEnum.Linear);
            _gl.SamplerParameter(smp, SamplerParameterI.WrapS, wrap);
            _gl.SamplerParameter(smp, SamplerParameterI.WrapT, wrap);
        }
        _gl.BindSampler((uint)unit, _sheetSamplers[k]);
        _boundSheetSamplers = true;
    }

    /// <summary>
    /// Units 0 to 3 cover the ones DrawInstanced gives samplers to (0, 1 and 3). Binding 0 puts the
    /// texture's own settings back in force.
    /// </summary>
    void UnbindSheetSamplers()
    {
        for (uint u = 0; u < 4; u++) _gl.BindSampler(u, 0);
        _boundSheetSamplers = false;
    }
}
