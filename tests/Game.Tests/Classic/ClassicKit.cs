/*
 * Gives the classic tests a running game without a window: the constructor builds the host, clears
 * the static list state and registers the scenes, then Maker or Play loads a scene and returns its
 * main component. WriteList puts a list on disk and belongs before the load of a scene that reads
 * it. Rub and ClickUI turn objects into screen points and send real pointer input through the
 * host. The list state and pointer flags are static, so a kit must be disposed before the next one
 * starts.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Tests.Storage;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Classic;

/// <summary>A headless host with fresh folders and the classic scenes registered.</summary>
internal sealed class ClassicKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly TempFolders Dirs = new();
    public string ListPath => Path.Combine(Dirs.Data, SaveSlimeData.FileName);

    public ClassicKit(int w = 540, int h = 960)
    {
        Host = new HeadlessHost(w, h);
        SaveSlimeData.ResetForTests();
        Boot.Configure(new GameOptions());
        Boot.RegisterScenes();
        // These two flags are static and outlive a kit, so a drag left on by an earlier test would
        // leak into this one.
        CreateSlimes.mouseMoving = false;
        MeshDeformer.mouseDown = false;
    }

    public void Dispose() { SaveSlimeData.ResetForTests(); Host.Dispose(); Dirs.Dispose(); }

    public CreateSlimes Maker()
    {
        SceneManager.LoadNow(CreateSlimeBuilder.SceneName);
        Host.Step(2, 1f / 60f);
        return SceneManager.FindAll<CreateSlimes>()[0];
    }

    public SlimeMaking Play()
    {
        SceneManager.LoadNow(ClassicPlaySceneBuilder.SceneName);
        Host.Step(2, 1f / 60f);
        return SceneManager.FindAll<SlimeMaking>()[0];
    }

    public void WriteList(params UserSlimeData[] slimes)
    {
        var set = new UserSlimes();
        set.UserCreatedSlimes.AddRange(slimes);
        // The last record becomes the selected one; an empty call writes a list with no selection.
        set.SelectedSlime = slimes.Length > 0 ? slimes[^1] : null;
        File.WriteAllBytes(ListPath, SaveSlimeData.ToJsonBytes(set));
    }

    /// <summary>Screen point of a scene object through the main camera.</summary>
    public Vector2 OnScreen(GameObject go)
    {
        var p = Camera.main!.WorldToScreenPoint(go.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Rubs the slime side to side with one finger until the maker leaves the rubbing step (or gives up).</summary>
    public int Rub(CreateSlimes maker, int maxFrames = 2000)
    {
        var at = OnScreen(maker.slimeObject!);
        int step = maker.curStep, frames = 0;
        Host.FingerDown(1, at.X, at.Y);
        Host.Step();
        while (maker.curStep == step && frames < maxFrames)
        {
            // The finger jumps between 20 pixels right and 20 left of the start, so it moves in
            // each frame and stays near the slime.
            Host.FingerMove(1, at.X + (frames % 2 == 0 ? 20 : -20), at.Y);
            Host.Step();
            frames++;
        }
        Host.FingerUp(1);
        Host.Step();
        return frames;
    }

    public void ClickUI(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'");
        var c = go.rectTransform!.ScreenRect().center;
        Host.Click(c.X, c.Y);
    }
}
