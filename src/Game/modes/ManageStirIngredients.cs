using System.Collections;

namespace Gloop.Game.Modes;

/// <summary>The stirring panel: shows the ingredients of a slime being made and lets the user stir them in with a
/// slider. Each time the slider reaches the next target value one more step picture (the bowl, more mixed) is
/// shown and the shown ingredient changes to the next one. The creation flow tells it, through
/// <see cref="instance"/>, which kind of background to show and which ingredient set to use.</summary>
public sealed class ManageStirIngredients : Behaviour
{
    public enum SlimeType { None = 0, FourIngredients = 1, FiveIngredients = 2 }

    /// <summary>The ingredients of one slime or decoration, in stirring order.</summary>
    [Serializable]
    public sealed class SlimeIngredients
    {
        public string slimeName = "";
        public GameObject?[] ingredients = Array.Empty<GameObject?>();
    }

    /// <summary>The last panel created.</summary>
    public static ManageStirIngredients? instance { get => Singleton<ManageStirIngredients>.Value; set => Singleton<ManageStirIngredients>.Value = value; }

    // Background pictures by kind.
    public Sprite? None, Four, Five;
    public Image? BackgroundImage;
    /// <summary>Step groups: one step picture per child.</summary>
    public GameObject? FourChild, FiveChild;
    /// <summary>Container of every ingredient object.</summary>
    public GameObject? Ingredients;
    public SlimeType CurrentType;
    public int ChildIndex;
    public float[] FourValues = { 0.2f, 0.5f, 0.8f, 1.0f };
    public float[] FiveValues = { 0.2f, 0.4f, 0.6f, 0.8f, 1.0f };
    public SlimeIngredients[] slimeIngredients = Array.Empty<SlimeIngredients>();
    public SlimeIngredients? slime;
    public float DeltaValue = 0.1f;
    public bool IsDone;

    /// <summary>Raised when the last step of the set is stirred in.</summary>
    public event Action? Stirred;

    protected override void Awake() => Singleton<ManageStirIngredients>.LastWins(this);

    protected override void OnDestroy()
    {
        Singleton<ManageStirIngredients>.Release(this);
    }

    /// <summary>Shows the background for <paramref name="slimeType"/>, restarts the stirring and picks the ingredient
    /// set named <paramref name="SlimeName"/> (exact match; the last match wins), showing its first ingredient.</summary>
    public void ChangeBackground(SlimeType slimeType, string SlimeName)
    {
        IsDone = false;
        CurrentType = slimeType;
        ChildIndex = 0;
        switch (slimeType)
        {
            case SlimeType.FiveIngredients:
                SetBackground(Five); FourChild?.SetActive(false); FiveChild?.SetActive(true); Ingredients?.SetActive(true);
                break;
            case SlimeType.FourIngredients:
                SetBackground(Four); FourChild?.SetActive(true); FiveChild?.SetActive(false); Ingredients?.SetActive(true);
                break;
            default:
                SetBackground(None); FourChild?.SetActive(false); FiveChild?.SetActive(false); Ingredients?.SetActive(false);
                break;
        }
        HideChildren(FourChild);
        HideChildren(FiveChild);
        foreach (var entry in slimeIngredients)
        {
            if (entry == null || entry.slimeName != SlimeName) continue;
            slime = entry;
            if (entry.ingredients.Length > 0) entry.ingredients[0]?.SetActive(true);
        }
    }

    /// <summary>The stirring rule, called by the stirring slider on every change.</summary>
    public void OnValuechange(Slider slider) => OnValuechange(slider.value);

    /// <summary>The stirring rule for a slider value: when it lies within <see cref="DeltaValue"/> of the next
    /// target, the next step picture is shown and the next ingredient replaces the shown one.</summary>
    public void OnValuechange(float value)
    {
        if (CurrentType == SlimeType.None || IsDone) return;
        var values = CurrentType == SlimeType.FourIngredients ? FourValues : FiveValues;
        var group = CurrentType == SlimeType.FourIngredients ? FourChild : FiveChild;
        if (group == null || ChildIndex < 0 || ChildIndex >= values.Length) return;
        float target = values[ChildIndex];
        int count = group.transform.childCount;
        if (!(target - DeltaValue < value && value < target + DeltaValue) || ChildIndex >= count) return;

        group.transform.GetChild(ChildIndex).gameObject.SetActive(true);
        if (ChildIndex + 1 < count)
        {
            var shown = IngredientAt(ChildIndex);
            if (shown != null)
            {
                shown.GetComponent<Animator>()?.SetBool("Show", false);
                StartCoroutine(HideLater(shown));
            }
            ChildIndex++;
            var next = IngredientAt(ChildIndex);
            if (next != null)
            {
                next.SetActive(true);
                next.GetComponent<Animator>()?.SetBool("Show", true);
            }
        }
        else
        {
            IsDone = true;
            Stirred?.Invoke();
        }
    }

    /// <summary>The number of steps of the current set (0 when the panel shows none).</summary>
    public int StepCount => CurrentType switch
    {
        SlimeType.FourIngredients => FourChild?.transform.childCount ?? 0,
        SlimeType.FiveIngredients => FiveChild?.transform.childCount ?? 0,
        _ => 0,
    };

    GameObject? IngredientAt(int i) => slime != null && i >= 0 && i < slime.ingredients.Length ? slime.ingredients[i] : null;

    IEnumerator HideLater(GameObject go)
    {
        yield return new WaitForSecondsRealtime(0.1f);
        // Shown again meanwhile (a new set starting with the same object): keep it.
        if (go != IngredientAt(ChildIndex)) go.SetActive(false);
    }

    void SetBackground(Sprite? s)
    {
        if (BackgroundImage != null) BackgroundImage.sprite = s;
    }

    static void HideChildren(GameObject? group)
    {
        if (group == null) return;
        var t = group.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
    }
}
