/*
 * Loads the slime scene headless and checks what exists after its first frame and what is still
 * left unmade. Scene() sets the options, loads, steps once and returns the live Slimer; one test
 * then opens the creation panel, the other inspects the audio channels with and without mute.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Scenes;

/// <summary>The slime scene makes what its first frame shows; the rest waits until it is asked for.</summary>
public class SlimeSceneContentTests
{
    /// <summary>
    /// Steps a single frame only, so callers see the scene before the launcher's half-second start.
    /// </summary>
    static Slimer Scene(HeadlessHost host, bool mute)
    {
        Boot.Configure(new GameOptions { Slime = 0, Mute = mute });
        Boot.RegisterScenes();
        SceneManager.LoadNow(SlimeSceneBuilder.SceneName);
        host.Step(1, 1f / 40f);
        return Slimer.instance!;
    }

    [Fact]
    public void The_making_sheet_is_built_when_make_is_first_pressed()
    {
        var host = new HeadlessHost(540, 960);
        var s = Scene(host, mute: true);
        Assert.Null(GameObject.Find(CreationUIBuilder.SheetName));
        Assert.Null(CreationPanel.instance!.sheet);
        // 30 frames are 0.75 s, which takes the scene past the launcher's start before the panel
        // opens.
        host.Step(30, 1f / 40f);
        CreationPanel.instance.Open();
        host.Step(1, 1f / 40f);
        var sheet = CreationPanel.instance.sheet;
        Assert.NotNull(sheet);
        Assert.True(sheet!.activeInHierarchy);
        Assert.Equal(CreationPanel.Stage.Base, CreationPanel.instance.stage);
        // Built once: closing and opening again keeps the same sheet.
        CreationPanel.instance.Cancel();
        CreationPanel.instance.Open();
        Assert.Same(sheet, CreationPanel.instance.sheet);
        Assert.NotNull(s);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sounds_are_made_only_when_they_can_be_heard(bool mute)
    {
        var host = new HeadlessHost(540, 960);
        var s = Scene(host, mute);
        var channels = s.gameObject.GetComponents<AudioSource>();
        Assert.Equal(7, channels.Length);
        // Muted, the channels exist but stay empty, nothing is registered under the touch sound's
        // name, and no missing sound is logged. With sound on, the first channel is left out of
        // the check.
        if (mute)
        {
            Assert.All(channels, c => Assert.Null(c.clip));
            Assert.Null(Assets.Made<AudioClip>("Audio/" + Gloop.Game.Content.SlimeSounds.TouchStartName));
            Assert.DoesNotContain(host.LogLines, l => l.text.Contains("is missing"));
        }
        else Assert.All(channels.Skip(1), c => Assert.NotNull(c.clip));
    }
}
