using Gloop.Engine;
using Gloop.Game.Content;

namespace Gloop.Game;

/// <summary>Steps through the built-in slimes: the arrow buttons of the slime scene, the Left/Right arrow
/// keys and Page Up/Page Down. Wraps around at both ends and says which slime is shown.</summary>
public sealed class SlimeSwitcher : Behaviour
{
    /// <summary>The slime it switches (set by the scene builder; the scene's slime when unset).</summary>
    public Slimer? slime;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown)) Next();
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp)) Previous();
    }

    public void Next() => Step(+1);
    public void Previous() => Step(-1);

    void Step(int delta)
    {
        var slime = this.slime ?? Slimer.instance;
        if (slime == null || slime.slimeData.Length == 0) return;
        int n = slime.slimeData.Length;
        int next = ((slime.currentSlime + delta) % n + n) % n;
        if (slime.ShowBuiltInSlime(next)) Platform.Services.Toast(NameOf(next));
    }

    /// <summary>"Slime 7 · Galaxy" style text for a slime number.</summary>
    public static string NameOf(int index)
    {
        var looks = SlimeMaterialLibrary.Looks;
        string kind = index >= 0 && index < looks.Count ? looks[index].Kind : "";
        return kind.Length > 0 ? $"Slime {index} · {kind}" : $"Slime {index}";
    }
}
