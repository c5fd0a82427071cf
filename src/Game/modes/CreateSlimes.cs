using System.Numerics;
using Gloop.Game.Scenes;

namespace Gloop.Game.Modes;

/// <summary>The classic maker: pick a base, a colour and a decoration, rubbing each into the slime (it grows,
/// takes the colour, shows the decoration), then name it. The made slime is added to the classic slime list,
/// becomes the selected slime and can be played at once.</summary>
public sealed class CreateSlimes : Behaviour
{
    public GameObject? slimePanel, timerPanel, colorPanel, decorationPanel, namePanel, playWithSlimePanel, ClosePanel;
    /// <summary>The rubbing progress bar (its fill follows the progress).</summary>
    public Image? timeScrollBar;
    /// <summary>The slime being made: material slot 0 the decoration layer, slot 1 the body.</summary>
    public GameObject? slimeObject;
    public Texture2D?[] slimeTextures = Array.Empty<Texture2D?>();
    public Material?[] slimeMaterials = Array.Empty<Material?>();
    public Texture2D?[] decorationTextures = Array.Empty<Texture2D?>();
    /// <summary>Names drawn when the user skips naming.</summary>
    public string[] slimeNames = Array.Empty<string>();
    public MeshDeformerInput? meshDeformerInput;
    public MeshDeformer? meshDeformer;
    public float timeToDrag = 10f;
    public float timerSpeed = 3f;

    [NonSerialized] public UserSlimeData slime = new();
    [NonSerialized] public float dragingTime = 1f;
    [NonSerialized] public bool timechecking;
    [NonSerialized] public int curStep;
    [NonSerialized] public float curScale = 1.5f;
    [NonSerialized] public Color targetColor;
    /// <summary>The slime is being rubbed this frame; shared with the rubbing detector and the deformer input.</summary>
    public static bool mouseMoving;

    // ---- what makes it a joy: sound, a title per step, a bounce when a step is done ----
    /// <summary>Loops while the slime is rubbed; louder and higher as the step nears its end.</summary>
    public AudioSource? rubAudio;
    /// <summary>One-shot sounds: a click for a choice, a chime when a step is done.</summary>
    public AudioSource? effectAudio;
    public AudioClip? clickClip, stepDoneClip;
    /// <summary>Says what to do now.</summary>
    public Text? stepTitle;
    /// <summary>The name field of the name panel.</summary>
    public InputField? nameField;

    public static readonly string[] StepTitles = { "Rub it to grow your slime!", "Rub in the colour!", "Rub in the sparkle!", "Give your slime a name" };

    MeshRenderer? Renderer => slimeObject?.GetComponent<MeshRenderer>();
    Material? Body => ClassicLayers.Get(Renderer, ClassicLayers.BodySlot);
    Material? Decoration => ClassicLayers.Get(Renderer, ClassicLayers.DecorationSlot);
    [NonSerialized] float _bounce;
    [NonSerialized] bool _rubLogged;

    protected override void Start()
    {
        slime = new UserSlimeData();
        mouseMoving = false;
        SaveSlimeData.UseDataFolder();
        if (slimeObject != null) meshDeformer = slimeObject.GetComponent<MeshDeformer>() ?? meshDeformer;
        // The materials are this slime's own, so a made slime never changes the shared ones.
        var r = Renderer;
        if (r != null)
        {
            var dec = Decoration; var body = Body;
            ClassicLayers.Set(r, dec != null ? new Material(dec) : null, body != null ? new Material(body) : null);
        }
        Title("Pick a slime base");
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
        if (rubAudio != null)
        {
            bool rubbing = timechecking && mouseMoving;
            float want = rubbing ? 0.55f + 0.35f * Progress : 0f;
            rubAudio.volume += (want - rubAudio.volume) * MathF.Min(1f, Time.deltaTime * 12f);
            rubAudio.pitch = 0.9f + 0.4f * Progress;
        }
        if (_bounce > 0 && slimeObject != null)
        {
            // A short squash-and-stretch when a step is done.
            _bounce = MathF.Max(0, _bounce - Time.deltaTime);
            float k = MathF.Sin(_bounce * 18f) * _bounce * 0.35f;
            slimeObject.transform.localScale = new Vector3(curScale * (1 + k), curScale * (1 - k), curScale * (1 + k));
        }
        if (!timechecking || !mouseMoving) { _rubLogged = false; return; }
        if (dragingTime <= timeToDrag)
        {
            dragingTime += Time.deltaTime * timerSpeed;
            SetBar(dragingTime / timeToDrag);
            // Logged once per run of rubbing (once a frame would flood the log file).
            if (!_rubLogged) { _rubLogged = true; Log.Debug("Rubbing: the drag time runs"); }
            StepEffect();
        }
        else
        {
            curStep++;
            StepChange();
            timechecking = false;
            dragingTime = 0;
            SetBar(0);
            _rubLogged = false;
            Log.Debug("Rubbing: the drag time stops");
            effectAudio?.PlayOneShot(stepDoneClip);
            _bounce = 0.6f;
        }
    }

    float Progress => timeToDrag > 0 ? Math.Clamp(dragingTime / timeToDrag, 0f, 1f) : 0f;

    void SetBar(float size) { if (timeScrollBar != null) timeScrollBar.fillAmount = Math.Clamp(size, 0f, 1f); }

    /// <summary>What rubbing does to the slime in the current step, with t = progress.</summary>
    public void StepEffect()
    {
        float t = timeToDrag != 0 ? dragingTime / timeToDrag : 0f;
        switch (curStep)
        {
            case 0:
                // The value feeds back into itself, so the slime grows toward 1.5 / (1 − t / 2.6).
                curScale = curScale / 2.6f * t + 1.5f;
                if (slimeObject != null) slimeObject.transform.localScale = new Vector3(curScale, curScale, curScale);
                break;
            case 1:
                if (Body is { } body)
                {
                    float k = Math.Clamp(t, 0f, 1f);
                    var w = Color.white;
                    body.color = new Color(w.r + (targetColor.r - w.r) * k, w.g + (targetColor.g - w.g) * k, w.b + (targetColor.b - w.b) * k, w.a + (targetColor.a - w.a) * k);
                }
                break;
            case 2:
                targetColor.a = t;
                if (Decoration is { } dec) dec.color = targetColor;
                break;
        }
    }

    /// <summary>Shows the panel of the step just reached.</summary>
    public void StepChange()
    {
        switch (curStep)
        {
            case 1: timerPanel?.SetActive(false); colorPanel?.SetActive(true); Title("Pick a colour"); break;
            case 2: timerPanel?.SetActive(false); decorationPanel?.SetActive(true); Title("Pick a decoration"); break;
            case 3:
                timerPanel?.SetActive(false); namePanel?.SetActive(true); Title(StepTitles[3]);
                nameField?.ActivateInputField();
                break;
        }
    }

    void StartRubbing(int step)
    {
        timechecking = true;
        dragingTime = 1f;
        timeToDrag = 10f;
        SetBar(dragingTime / timeToDrag);
        if (step < StepTitles.Length) Title(StepTitles[step]);
        if (rubAudio != null && !rubAudio.isPlaying) { rubAudio.volume = 0; rubAudio.Play(); }
    }

    void Title(string s) { if (stepTitle != null) stepTitle.text = s; }

    // ---- the choices ----

    public void ClickOnSlime(int index)
    {
        if (index < 0 || index >= slimeTextures.Length) { Log.Error($"There is no slime base {index}"); return; }
        effectAudio?.PlayOneShot(clickClip);
        slime.slimeTexture = index;
        AssignSlimeType(index);
        ApplySlimesTypeFactors();
        slimeObject?.SetActive(true);
        if (Body is { } body) body.mainTexture = slimeTextures[index];
        if (Decoration is { } dec) { var c = dec.color; c.a = 0; dec.color = c; }
        slimePanel?.SetActive(false);
        timerPanel?.SetActive(true);
        StartRubbing(0);
    }

    public void ClickOnColor(string colorCode)
    {
        if (!UserSlimeData.TryParseColor("#" + colorCode, out var c)) { Log.Error($"'{colorCode}' is not a colour code"); return; }
        effectAudio?.PlayOneShot(clickClip);
        slime.colorCode = colorCode;
        targetColor = c;
        colorPanel?.SetActive(false);
        timerPanel?.SetActive(true);
        StartRubbing(1);
    }

    public void ClickOnDecoration(int index)
    {
        if (index < 0 || index > decorationTextures.Length) { Log.Error($"There is no decoration {index}"); return; }
        effectAudio?.PlayOneShot(clickClip);
        slime.decorationItem = index;
        decorationPanel?.SetActive(false);
        var dec = Decoration;
        targetColor = dec?.color ?? Color.white;
        if (index == 0)
        {
            curStep++;
            StepChange();
            return;
        }
        if (dec != null)
        {
            dec.mainTexture = decorationTextures[index - 1];
            dec.mainTextureScale = new Vector2(2, 2);
        }
        timerPanel?.SetActive(true);
        StartRubbing(2);
    }

    /// <summary>Names the slime with what the user typed (trimmed) and saves it; an empty name is drawn from the
    /// offered names instead.</summary>
    public void ClickOnEnterName(InputField? field) => ClickOnEnterName(field?.text);

    public void ClickOnEnterName(string? typed)
    {
        var name = (typed ?? "").Trim();
        if (name.Length == 0) { ClickOnSkipButton(); return; }
        slime.slimeName = name;
        SaveSlimes();
    }

    public void ClickOnSkipButton()
    {
        slime.slimeName = SkipName(slimeNames);
        SaveSlimes();
    }

    /// <summary>A name drawn uniformly from all but the last offered name (the only one when there is one);
    /// "User Slime" when none is offered.</summary>
    public static string SkipName(IReadOnlyList<string> names)
    {
        if (names.Count == 0) return "User Slime";
        if (names.Count == 1) return names[0];
        return names[Rng.Range(0, names.Count - 1)];
    }

    public void ClickOnPlayButton() => SceneManager.LoadScene(ClassicPlaySceneBuilder.SceneName);
    public void ClickOnHomeButton() => SceneManager.LoadScene(MenuSceneBuilder.SceneName);
    public void ClickOnCloseYes() => SceneManager.LoadScene(MenuSceneBuilder.SceneName);
    public void ClickOnCloseButton() => ClosePanel?.SetActive(true);
    public void ClickOnCloseNo() => ClosePanel?.SetActive(false);

    /// <summary>Escape: closes the leave question if it is open, goes home once the slime is saved, else asks.</summary>
    void Back()
    {
        if (ClosePanel != null && ClosePanel.activeSelf) ClickOnCloseNo();
        else if (playWithSlimePanel != null && playWithSlimePanel.activeSelf) ClickOnHomeButton();
        else ClickOnCloseButton();
    }

    /// <summary>The kind for a base: 0 Classic, 1 Organic, 2 Virus, 3 Tissues, 4 Stony, 5 Abstract, 6 AlienSkin,
    /// 7 Shiny; any other base leaves the kind as it was.</summary>
    public void AssignSlimeType(int index)
    {
        if (KindOfBase(index) is { } k) slime.slimeType = k;
    }

    public static SlimeType? KindOfBase(int index) => index switch
    {
        0 => SlimeType.Classic,
        1 => SlimeType.Organic,
        2 => SlimeType.Virus,
        3 => SlimeType.Tissues,
        4 => SlimeType.Stony,
        5 => SlimeType.Abstract,
        6 => SlimeType.AlienSkin,
        7 => SlimeType.Shiny,
        _ => null,
    };

    /// <summary>Squish, body material and texture scale of a kind in the maker.</summary>
    public readonly record struct Factors(float springForce, float dampingDown, float dampingUp, float force, int material, Vector2 textureScale);

    public static Factors? FactorsOf(SlimeType kind) => kind switch
    {
        SlimeType.Classic => new(32f, 1.96f, 4.28f, 12f, 0, new(2, 2)),
        SlimeType.Virus => new(30f, 3f, 7.5f, 5f, 3, new(3, 3)),
        SlimeType.Organic => new(75.2f, 5.5f, 3f, 5f, 0, new(3, 3)),
        SlimeType.AlienSkin => new(45f, 4.31f, 10.2f, 10f, 1, new(2, 1)),
        SlimeType.Shiny => new(60f, 4.31f, 10.2f, 10f, 2, new(1, 2)),
        SlimeType.Tissues => new(30f, 1.96f, 7.5f, 5f, 3, new(3, 3)),
        SlimeType.Stony => new(110f, 5f, 3.83f, 15f, 2, new(4, 3)),
        SlimeType.Abstract => new(90f, 5f, 3.83f, 15f, 2, new(4, 2)),
        _ => null,
    };

    public void ApplySlimesTypeFactors()
    {
        if (FactorsOf(slime.slimeType) is not { } f) return;
        if (meshDeformer != null) { meshDeformer.springForce = f.springForce; meshDeformer.dampingDown = f.dampingDown; meshDeformer.dampingUp = f.dampingUp; }
        if (meshDeformerInput != null) meshDeformerInput.force = f.force;
        var r = Renderer;
        if (r == null) return;
        if (f.material < slimeMaterials.Length && slimeMaterials[f.material] is { } m)
        {
            // The slime's own copy, keeping the colour and picture it already has.
            var old = Body;
            var body = new Material(m);
            if (old != null) { body.color = old.color; body.mainTexture = old.mainTexture ?? body.mainTexture; }
            ClassicLayers.Put(r, ClassicLayers.BodySlot, body);
        }
        else Log.Warning($"There is no slime material {f.material}");
        if (Body is { } b) b.mainTextureScale = f.textureScale;
    }

    /// <summary>Adds the made slime to the list, makes it the selected slime and writes the list. A list that
    /// cannot be read is left as it is and nothing is written (the slime stays here, so the user can try again).</summary>
    public void SaveSlimes()
    {
        slime.userCreated = true;
        if (!SaveSlimeData.TryLoadSlimes(out var set))
        {
            AppPlatform.Services.Toast("Your slime list could not be read, so this slime was not saved. Please try again.");
            return;
        }
        set ??= new UserSlimes();
        set.UserCreatedSlimes.Add(slime);
        set.SelectedSlime = slime;
        try { SaveSlimeData.SaveSlimes(set); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the slime list: {e.Message}");
            AppPlatform.Services.Toast("Your slime could not be saved: " + e.Message);
            set.UserCreatedSlimes.RemoveAt(set.UserCreatedSlimes.Count - 1);
            return;
        }
        Log.Info("Slime " + set.UserCreatedSlimes.Count);
        namePanel?.SetActive(false);
        playWithSlimePanel?.SetActive(true);
        Title(SaveSlimeData.Short(slime.slimeName, 24) + " is ready!");
        effectAudio?.PlayOneShot(stepDoneClip);
        _bounce = 0.6f;
    }
}
