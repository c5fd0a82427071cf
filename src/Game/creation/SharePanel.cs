/*
 * Runs the share sheet from opening to the result the slime hears. SavePicture closes the sheet,
 * renders on the calling thread and passes the texture to the Deliver coroutine, which polls the
 * encoding task once per frame and then shares the bytes. Results travel as strings: cancelling, a
 * failed render and a failed encode begin with "Cancel:", otherwise the slime gets the message
 * that sharing returned.
 */
using System.Collections;
using Gloop.Game.Slimes;
using Gloop.Game.Util;

namespace Gloop.Game.Creation;

/// <summary>The share sheet of the slime scene. "Save picture" renders the slime at the window's size, saves the
/// PNG into Pictures/Gloop and copies it to the clipboard (the picture is encoded on a worker, so the frame does
/// not wait); "Cancel" closes the sheet. Either way the slime hears the result (<see cref="Slimer.RecordShareHandler"/>).</summary>
public sealed class SharePanel : Behaviour
{
    public const string SaveButton = "Save";
    public static SharePanel? instance { get => Singleton<SharePanel>.Value; set => Singleton<SharePanel>.Value = value; }
    public Slimer? slime;
    public GameObject? sheet;
    /// <summary>
    /// Set while Deliver waits for the encoder; SavePicture returns at once meanwhile, so a second
    /// picture is not started.
    /// </summary>
    bool _busy;

    public bool IsOpen => sheet != null && sheet.activeSelf;

    protected override void Awake() => Singleton<SharePanel>.LastWins(this);
    protected override void OnDestroy() => Singleton<SharePanel>.Release(this);

    protected override void Start()
    {
        slime ??= Slimer.instance;
        sheet?.SetActive(false);
    }

    protected override void Update()
    {
        if (sheet != null && sheet.activeSelf && Input.GetKeyDown(KeyCode.Escape)) { CreationPanel.ClaimEscape(); Cancel(); }
    }

    public void Open() { if (!CreationPanel.IsOpen) sheet?.SetActive(true); }

    public void Cancel()
    {
        // A sheet that is already closed reports nothing, so repeated calls give the slime one
        // "Cancel:".
        if (sheet == null || !sheet.activeSelf) return;
        sheet.SetActive(false);
        slime?.RecordShareHandler("Cancel:");
    }

    public void SavePicture()
    {
        if (slime == null || _busy) return;
        slime.OnShareRecording(SaveButton);
        // Hidden directly, not through Cancel, which would report a cancellation besides the
        // picture's own result.
        sheet?.SetActive(false);
        Texture2D? shot = null;
        try
        {
            // Without any camera the throw lands in the catch below, and the slime hears
            // "Cancel:no camera to take the picture with".
            var cam = slime.mainCamera ?? Camera.main ?? throw new InvalidOperationException("no camera to take the picture with");
            // A window side of 0 still asks for a texture 1 pixel long there.
            shot = GameUtils.RenderToTexture(cam, Math.Max(1, Screen.width), Math.Max(1, Screen.height));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Taking the picture failed");
            AppPlatform.Services.Toast("The picture could not be taken");
            slime.RecordShareHandler("Cancel:" + e.Message);
            return;
        }
        StartCoroutine(Deliver(shot));
    }

    IEnumerator Deliver(Texture2D shot)
    {
        _busy = true;
        var png = Task.Run(() => SlimePictures.EncodePng(shot));
        while (!png.IsCompleted) yield return null;
        _busy = false;
        if (png.IsFaulted)
        {
            Log.Error("Encoding the picture failed: " + png.Exception?.GetBaseException().Message);
            slime?.RecordShareHandler("Cancel:the picture could not be encoded");
            yield break;
        }
        // The task has completed without a fault here, so GetResult returns the bytes without
        // blocking the frame.
        var (message, _) = SlimeSharing.SharePicture(png.GetAwaiter().GetResult(), SaveButton, DateTime.UtcNow.ToLocalTime());
        slime?.RecordShareHandler(message);
    }

    public void Rate()
    {
        bool opened = slime != null && slime.OnRateDone();
        AppPlatform.Services.Toast(opened ? "Thank you! The store page opens in your browser" : "Could not open the store page");
    }
}
