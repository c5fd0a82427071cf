using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game;

// The lattice: building it (Init), its springs, and the component's start-up.
public sealed partial class Slimer
{
    /// <summary>Last shape that was uploaded with only finite positions; restored when a frame produced NaN or infinity.</summary>
    Vector3[] lastGoodPos = Array.Empty<Vector3>();

    /// <summary>Index of the vertex at column x, row y.</summary>
    public int vi(int x, int y) => x + y * xmax;

    /// <summary>Sets the stiffness the slime returns to (bound to a UI control).</summary>
    public void OnSquishChange(float v) => physicsSpeed = v;

    /// <summary>Swaps the two position buffers without copying: the current shape becomes the one read from.</summary>
    internal void SwapBuffers()
    {
        prevPos = newPos;
        newPos = ReferenceEquals(newPos, newPos1) ? newPos2 : newPos1;
    }

    // ---- start-up ----

    protected override void Awake()
    {
        instance = this;
        meshRenderer = GetComponent<MeshRenderer>();
        LookUpSceneObjects();
        Input.overUiTest ??= static p => UIRaycaster.IsOverUI(p);
        try
        {
            foreach (var sub in new[] { "Slimes/", "Icons/", "Textures/" })
                Directory.CreateDirectory(Path.Combine(Platform.DataFolder, sub));
        }
        catch (Exception e)
        {
            Log.Error("Could not create the slime data folders in " + Platform.DataFolder + ": " + e.Message);
        }
    }

    void LookUpSceneObjects()
    {
        var camGo = GameObject.FindIncludingInactive("MainCamera");
        mainCamera = camGo?.GetComponent<Camera>();
        if (mainCamera != null) initialCameraSize = mainCamera.orthographicSize;
        else Log.Warning("The slime scene has no \"MainCamera\"; fingers cannot reach the slime");

        txCamera = GameObject.FindIncludingInactive("TxCamera")?.GetComponent<Camera>();
        if (txCamera != null) txCamera.enabled = false;
        recCamera = GameObject.FindIncludingInactive("RecCamera")?.GetComponent<Camera>();
        if (recCamera != null) recCamera.enabled = false;

        canvas = GameObject.FindIncludingInactive("Canvas");
        photoGrid = FindUnderCanvas("PhotoGrid");
        progressBar = FindUnderCanvas("ProgressBar");
        bowl = GameObject.FindIncludingInactive("Bowl");
        bowl?.SetActive(false);
        slimeAvailBadge = FindUnderCanvas("SlimeAvailBadge");
        slimeAvailBadge?.SetActive(false);
        slimeAvailableCountText = FindUnderCanvas("SlimeAvailableCountText");
        OnboardPanel = FindUnderCanvas("OnboardPanel");
        OnboardPanel?.SetActive(false);
        DemoFinger = FindUnderCanvas("DemoFinger");
        RecPanel = FindUnderCanvas("RecPanel");

        pointLight = GameObject.FindIncludingInactive("PointLight")?.GetComponent<Light>();
        directionalLight = GameObject.FindIncludingInactive("DirectionalLight")?.GetComponent<Light>();
        bool high = renderQuality == RenderQuality.High;
        pointLight?.gameObject.SetActive(!high);
        directionalLight?.gameObject.SetActive(high);
        slimeLight = high ? directionalLight : pointLight;
    }

    GameObject? FindUnderCanvas(string name) => canvas == null ? null : GameUtils.FindDeepChild(canvas, name);

    protected override void Start()
    {
        QualitySettingsVSyncOff();
        GameUtils.referenceFPS = 40;
        PrepareShakeFilter();

        var sources = GetComponentsOf<AudioSource>();
        audioSources = new AudioSource?[7];
        for (int k = 0; k < 7; k++) audioSources[k] = k < sources.Length ? sources[k] : null;
        if (sources.Length < 7) Log.Warning($"The slime has {sources.Length} sound channels of the seven it uses; the missing ones stay silent");
        ChangeSlimeAudio(0);

        if (Boot.Options.Slime is int wanted)
        {
            if (wanted >= 0 && wanted < slimeData.Length) currentSlime = wanted;
            else
            {
                Log.Error($"Slime {wanted} is not in the preset table (0 to {slimeData.Length - 1}); showing slime 0");
                currentSlime = 0;
            }
        }
        if (currentSlime < 0 || currentSlime >= slimeData.Length)
        {
            if (slimeData.Length > 0) Log.Error($"Preset {currentSlime} is not in the preset table (0 to {slimeData.Length - 1}); using preset 0");
            currentSlime = 0;
        }

        // A slime chosen on the command line stands in for the catalogue's choice, which also selects its sound.
        ApplyBuiltIn(currentSlime, selectSound: Boot.Options.Slime != null);

        LoadCreditsAndFirstStart();
        OnboardPanel?.SetActive(false);
    }

    /// <summary>Puts built-in slime <paramref name="index"/> on: its material, its record (which ends in Init),
    /// its tint and, when asked, its movement sound.</summary>
    void ApplyBuiltIn(int index, bool selectSound)
    {
        // The renderer gets its own copy of the preset material before the record is applied, so that the
        // texture set-up of Init works on the slime's real texture and never changes the shared preset.
        var mat = index < SlimeMaterials.Length ? SlimeMaterials[index] : null;
        if (mat != null && meshRenderer != null) meshRenderer.material = new Material(mat);
        else if (meshRenderer != null) Log.Warning($"No material for preset {index}; the slime keeps the scene's material");

        var preset = index < slimeData.Length ? slimeData[index] : null;
        if (preset != null)
        {
            preset.Apply(this);
            if (selectSound) ChangeSlimeAudio(preset.SoundIndex);
        }
        else
        {
            Log.Error("The slime scene has no preset to apply; using the component's defaults");
            Init();
        }
        if (meshRenderer?.sharedMaterial is { } m) m.color = ambientLightColor;
    }

    static void QualitySettingsVSyncOff()
    {
        Time.vSyncCount = 0;
        Time.targetFrameRate = 40;
    }

    T[] GetComponentsOf<T>() where T : class => gameObject.GetComponents<T>();

    // ---- the lattice ----

    /// <summary>Builds the lattice, springs, surface and rest shape from the current parameters.
    /// Replaces every vertex array; velocities start at zero (or with the optional start-up impulses).</summary>
    public void Init()
    {
        if (xmax < 3 || ymax < 3)
        {
            Log.Error($"A slime lattice of {xmax} x {ymax} vertices has no inside; using {Math.Max(3, xmax)} x {Math.Max(3, ymax)}");
            xmax = Math.Max(3, xmax); ymax = Math.Max(3, ymax);
        }
        if (!(xSize > 0) || !float.IsFinite(xSize) || !(ySize > 0) || !float.IsFinite(ySize))
        {
            Log.Error($"A slime sheet of {xSize} x {ySize} units cannot be built; using 8.5 x 17");
            xSize = 8.5f; ySize = 17f;
        }

        // 1. A new surface.
        mesh = new Mesh { name = "Slime" };
        var filter = gameObject.GetComponent<MeshFilter>();
        if (filter != null) filter.sharedMesh = mesh;

        // 2. Arrays.
        int n = xmax * ymax;
        newPos1 = new Vector3[n];
        newPos2 = new Vector3[n];
        origPos = new Vector3[n];
        vecData = new VectorData[n];
        colors = new Color[n];
        uvs = new Vector2[n];
        gridUvs = new Vector2[n];
        tris = new int[6 * (xmax - 1) * (ymax - 1)];
        lastGoodPos = new Vector3[n];
        xmid = xmax / 2;
        ymid = ymax / 2;

        // 3. Rest shape, grid texture coordinates, colours.
        for (int y = 0; y < ymax; y++)
        {
            for (int x = 0; x < xmax; x++)
            {
                int i = x + y * xmax;
                float u = Mathf.Clamp01((float)x / (xmax - 1));
                float v = Mathf.Clamp01((float)y / (ymax - 1));
                float px = u * xSize - xSize / 2f;
                float py = v * ySize - ySize / 2f;
                float r = 0.6f * xmax;
                float dx = x - xmid, dy = y - ymid;
                float m = MathF.Max(0f, r * r - dx * dx - dy * dy);
                float pz = xSize * (-MathF.Sqrt(m) / xmax) * 0.01f;
                origPos[i] = new Vector3(px, py, pz);
                gridUvs[i] = new Vector2(u, v);
                colors[i] = new Color(0, 0, 1, 1);
            }
        }

        // 4. Triangles, two per cell, row-major.
        int t = 0;
        for (int y = 0; y < ymax - 1; y++)
        {
            for (int x = 0; x < xmax - 1; x++)
            {
                int a = x + y * xmax;
                tris[t++] = a; tris[t++] = a + xmax; tris[t++] = a + xmax + 1;
                tris[t++] = a + xmax + 1; tris[t++] = a + 1; tris[t++] = a;
            }
        }

        // 5. The surface at rest.
        mesh.SetVertices(origPos);
        mesh.SetUVs(gridUvs);
        // The colours stay in `colors` only: our lit shader multiplies vertex colours into the picture, and the
        // sheet's (0, 0, 1, 1) would turn every slime blue.
        mesh.SetTriangles(tris);
        _gridTopologyVersion = mesh.topologyVersion;
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        mesh.MarkDynamic();
        // The renderer draws the lattice as a smooth surface through it, and between steps part of the way from the
        // previous shape to the current one.
        mesh.MarkGrid(xmax, ymax);

        // 6. Both buffers start at rest.
        Array.Copy(origPos, newPos1, n);
        Array.Copy(origPos, newPos2, n);
        Array.Copy(origPos, lastGoodPos, n);
        newPos = newPos1;
        prevPos = newPos2;

        // 7. Vertex records and springs. All records (with their empty spring lists) are made first and the springs
        // after them, so that the records lie packed in memory (the step walks them every frame) and the spring
        // lists' storage lies with the springs.
        for (int y = 0; y < ymax; y++)
            for (int x = 0; x < xmax; x++)
                vecData[x + y * xmax] = new VectorData(x == 0 || x == xmax - 1 || y == 0 || y == ymax - 1);
        for (int y = 0; y < ymax; y++)
        {
            for (int x = 0; x < xmax; x++)
            {
                vecData[x + y * xmax].constraints.Capacity = 6;
                AddConstraint(x, y, x + 1, y, 1f);
                AddConstraint(x, y, x, y + 1, 1f);
                AddConstraint(x, y, x + 1, y + 1, 1f);
                AddConstraint(x, y, x + 2, y, 0.7f);
                AddConstraint(x, y, x, y + 2, 0.7f);
                AddConstraint(x, y, x + 2, y + 2, 0.7f);
            }
        }
        BuildSpringSchedule();

        // 8. Refraction of the rest shape.
        isRefractionChanged = false;
        CalculateRefractions();

        // 9. Optional start-up impulses (never closer than two steps to the border).
        if (applyInitialForces && xmax > 6 && ymax > 6)
        {
            for (int k = 0; k < 60; k++)
            {
                float r = Rng.Range(-0.2f, 0.2f);
                int cx = Rng.Range(3, xmax - 3);
                int cy = Rng.Range(3, ymax - 3);
                vecData[vi(cx, cy)].velocity = new Vector3(0, 0, r);
                var side = new Vector3(0, 0, 0.4f * r);
                vecData[vi(cx + 1, cy)].velocity = side;
                vecData[vi(cx - 1, cy)].velocity = side;
                vecData[vi(cx, cy + 1)].velocity = side;
                vecData[vi(cx, cy - 1)].velocity = side;
            }
        }

        // 10. No rotation of the slime itself.
        transform.localRotation = Quaternion.Identity;

        // 11. Texture hue state.
        SetUpTextureHue();

        // 12. Decorations.
        try { CreateAllChildObjects(); }
        catch (Exception e) { Log.Error("Creating the slime decorations failed: " + e.Message); }
    }

    /// <summary>Adds a spring from vertex (x1, y1) to vertex (x2, y2); nothing when (x2, y2) is outside the lattice.</summary>
    public void AddConstraint(int x1, int y1, int x2, int y2, float strength)
    {
        if (x2 < 0 || y2 < 0 || x2 >= xmax || y2 >= ymax) return;
        int a = vi(x1, y1), b = vi(x2, y2);
        vecData[a].AddConstraint(b, Vector3.Distance(origPos[a], origPos[b]), strength);
    }
}
