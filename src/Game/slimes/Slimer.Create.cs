/*
 * Gives the scene's UI one component to call while two helpers, one for creation and one for
 * sharing, hold the state and do the work. Each helper is built with this instance on first use
 * and then kept, so later calls see the state left by earlier ones.
 */
using Gloop.Game.Creation;
using Gloop.Game.Platform;


namespace Gloop.Game.Slimes;

// The creation handlers the slime scene's UI calls; the work is done by SlimeCreator and SlimeSharing.
public sealed partial class Slimer
{
    /// <summary>
    /// Stays null until the creator property is first read; go through the property, since this
    /// field may still be empty.
    /// </summary>
    SlimeCreator? _creator;
    /// <summary>The creation workflow of this slime.</summary>
    public SlimeCreator creator => _creator ??= new SlimeCreator(this);

    /// <summary>
    /// Even reading this builds the creator if there is none yet, and the value lives there, not on
    /// the component.
    /// </summary>
    public string? createState { get => creator.createState; set => creator.createState = value; }
    public string? createProto { get => creator.createProto; set => creator.createProto = value; }
    public string? createChild { get => creator.createChild; set => creator.createChild = value; }
    public float createColor { get => creator.createColor; set => creator.createColor = value; }

    public void OnCreateProto(string name) => creator.CreateProto(name);
    /// <summary>
    /// Makes the same call as OnCreateProto and CreateProto, so a change in the creator's
    /// CreateProto reaches callers of all three names.
    /// </summary>
    public void OnCreateProtoNoOverride(string name) => creator.CreateProto(name);
    public void OnCreateChildren(string name) => creator.OnCreateChildren(name);
    public void OnCreateChildrenAutoColor(string name) => creator.OnCreateChildrenAutoColor(name);
    public void OnCreateLabelComplete() => creator.OnCreateLabelComplete();
    public void OnFilenameInputEndEdit(string text) => creator.OnFilenameInputEndEdit(text);
    public void SetProgressBar(float t) => creator.SetProgressBar(t);
    public void OnCreateCancel() => creator.OnCreateCancel();
    public void SavePhoto(string label) => creator.SavePhoto(label);
    public void OnSave() => creator.OnSave();
    public void OnLoad() => creator.OnLoad();
    public void CreateProto(string name) => creator.CreateProto(name);
    public void SaveIcon(string path) => creator.SaveIcon(path);
    public Texture2D? RenderSlimeIcon() => creator.RenderSlimeIcon();
    SlimeSharing? _sharing;
    /// <summary>Sharing and rating of this slime scene.</summary>
    public SlimeSharing sharing => _sharing ??= new SlimeSharing(this);
    public string lastShareButtonClicked { get => sharing.lastShareButtonClicked; set => sharing.lastShareButtonClicked = value; }
    public void OnShareRecording(string buttonName) => sharing.OnShareRecording(buttonName);
    public void RecordShareHandler(string message) => sharing.RecordShareHandler(message);
    public bool OnRateDone() => sharing.OnRateDone();

    /// <summary>
    /// Goes straight to the static sender and hands back its result, without building either
    /// helper.
    /// </summary>
    public AnalyticsResult AnalyticsEvent(string name, IReadOnlyDictionary<string, object?> data) => SlimeAnalytics.Send(name, data);
}
