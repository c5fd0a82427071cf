using System.Numerics;
using Gloop.Game.Scenes;
using EventsHandler = Gloop.Game.Monetization.EventsHandler;

namespace Gloop.Game.Modes;

/// <summary>One jar of the classic menu: the slime in its colour, its decoration, its price and lock; a click opens
/// it in the play scene.</summary>
public sealed class Slimebowl : Behaviour
{
    public Image? slimeImage, decorationImage, lockScr;
    public Text? price;
    /// <summary>The slime's name under the jar.</summary>
    public Text? nameText;
    [NonSerialized] public UserSlimeData? slimeObj;

    public void SetSlimeObject(UserSlimeData slime, Texture2D? textureSlime, Texture2D? textureDecoration, bool isDecorationOn)
    {
        slimeObj = slime;
        if (slimeImage != null)
        {
            slimeImage.sprite = textureSlime == null ? null : new Sprite(textureSlime, new Rect(0, 0, textureSlime.width, textureSlime.height), new Vector2(0.5f, 0.5f), 200f);
            slimeImage.color = slime.ColorOrDefault();
        }
        if (decorationImage != null)
        {
            if (isDecorationOn && textureDecoration != null)
            {
                decorationImage.sprite = new Sprite(textureDecoration, new Rect(0, 0, textureDecoration.width, textureDecoration.height), new Vector2(0.5f, 0.5f), 220f);
                decorationImage.gameObject.SetActive(true);
            }
            else decorationImage.gameObject.SetActive(false);
        }
        if (price != null) price.text = slime.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lockScr?.gameObject.SetActive(slime.isLocked);
        if (nameText != null) nameText.text = SaveSlimeData.Short(slime.slimeName, 16);
    }

    /// <summary>Makes the jar's slime the selected one and opens the play scene.</summary>
    public void OnBtnClick()
    {
        var selected = EventSystem.current?.currentSelectedGameObject ?? gameObject;
        if (!SaveSlimeData.TryLoadSlimes(out var set) || set == null) return;
        if (slimeObj == null) { Log.Error("User SLime Object is null"); return; }
        set.SelectedSlime = slimeObj;
        try { SaveSlimeData.SaveSlimes(set); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the slime list: {e.Message}");
            return;
        }
        SceneManager.LoadScene(ClassicPlaySceneBuilder.SceneName);
        SendAnalytic(selected.name, "");
    }

    /// <summary>The menu's analytics report of the opened jar, through the scene's events handler.</summary>
    static void SendAnalytic(string name, string status)
    {
        var handler = EventsHandler._instance;
        if (handler == null) { Log.Info($"No events handler in the scene; the report of '{name}' is not sent"); return; }
        try { handler.SendAnalytic(name, status); }
        catch (Exception e) { Log.Exception(e, "The analytics report failed"); }
    }
}
