/*
 * Builds one looping audio source and one slider row per clip, tied together by a shared index:
 * source, slider, name and picture i all belong to clip i. The clip list has to be filled before
 * Start runs, because both arrays are sized from it there; AmbientLoader does so and then
 * activates the object. From then on the sliders hold the levels, and ChangeVolume copies them to
 * the sources, both for user input and for the fade.
 */
using System.Collections;

namespace Gloop.Game.Shell;

/// <summary>The ambient mixer: one looping source per ambience, all playing silently from the start so that a
/// slider only changes a volume, and one list row with a slider per ambience. <see cref="ClearSounds"/> fades
/// every slider out, 10 % of the way per frame.</summary>
public sealed class AmbientManager : Behaviour
{
    public AudioClip?[] clips = Array.Empty<AudioClip?>();
    /// <summary>
    /// May be shorter than the clip list: a row past its end is named by its index and gets an
    /// empty label.
    /// </summary>
    public string[] clipsNames = Array.Empty<string>();
    public Sprite?[] soundSprites = Array.Empty<Sprite?>();
    public Transform? soundsParentContent;
    public SoundContainer? rowTemplate;
    public AudioSource?[] sources = Array.Empty<AudioSource?>();
    public Slider?[] volumeSliders = Array.Empty<Slider?>();

    /// <summary>Passes of the last fade-out (tests).</summary>
    public int LastFadePasses { get; private set; }
    public bool Fading { get; private set; }

    protected override void Start()
    {
        InitSources();
        InitSounds();
    }

    public void InitSources()
    {
        sources = new AudioSource?[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var go = new GameObject("Source_" + i);
            go.transform.SetParent(transform, false);
            var src = go.AddComponent<AudioSource>();
            src.playOnAwake = true;
            src.loop = true;
            src.clip = clips[i];
            src.volume = 0f;
            src.spread = 1f; // an ambience fills both sides
            src.Play();
            sources[i] = src;
        }
    }

    public void InitSounds()
    {
        // Sized before the early return, so without a template or parent the slots stay null and a
        // fade ends after one pass.
        volumeSliders = new Slider?[clips.Length];
        if (rowTemplate == null || soundsParentContent == null) return;
        rowTemplate.gameObject.SetActive(false);
        for (int k = 0; k < clips.Length; k++)
        {
            var rowGo = GameObject.Instantiate(rowTemplate.gameObject, soundsParentContent);
            rowGo.name = "Ambient_" + (k < clipsNames.Length ? clipsNames[k] : k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            rowGo.SetActive(true);
            var row = rowGo.GetComponent<SoundContainer>();
            if (row == null) continue;
            volumeSliders[k] = row.volumeSlider;
            // A per-row copy, because the listener would otherwise capture the loop variable
            // itself: with 3 clips every slider would pass 3, which ChangeVolume rejects.
            int index = k;
            row.volumeSlider?.onValueChanged.AddListener(_ => ChangeVolume(index));
            row.Configure(k < soundSprites.Length ? soundSprites[k] : null, k < clipsNames.Length ? clipsNames[k] : "");
        }
    }

    public void ChangeVolume(int sliderIndex)
    {
        if (sliderIndex < 0 || sliderIndex >= sources.Length) return;
        var src = sources[sliderIndex];
        if (src == null) return;
        if (!src.isPlaying) src.Play();
        var slider = sliderIndex < volumeSliders.Length ? volumeSliders[sliderIndex] : null;
        if (slider != null) src.volume = slider.value;
    }

    public void ClearSounds()
    {
        if (Fading) return;
        StartCoroutine(FadeOut());
    }

    IEnumerator FadeOut()
    {
        Fading = true;
        LastFadePasses = 0;
        try
        {
            // Each pass leaves 90 % of a level, which alone would never reach zero, so 0.01 and
            // below snaps to 0. A slider at 1 shrinks for 44 passes to about 0.0097; pass 45
            // zeroes it, finds nothing sounding and ends.
            while (true)
            {
                bool sounding = false;
                for (int i = 0; i < volumeSliders.Length; i++)
                {
                    var s = volumeSliders[i];
                    if (s == null) continue;
                    float v = s.value;
                    if (v > 0.01f) { s.value = v - 0.1f * v; sounding = true; }
                    else s.value = 0f;
                    ChangeVolume(i);
                }
                LastFadePasses++;
                if (!sounding) yield break;
                yield return null;
            }
        }
        finally { Fading = false; }
    }
}
