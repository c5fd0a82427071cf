/*
 * Checks the desktop host's platform services, toast and audio playback against one real SDL
 * window rather than mocks. HostFixture prepares the environment, builds the host and plugs its
 * renderer, audio and services into the engine's static slots, then unplugs them on disposal.
 * ServicesTests drives the host through those services or by pushing SDL events, runs whole frames
 * with Frames so the effects arrive, and reads back state, files or window pixels. Because the
 * window and those slots are shared by the whole collection, tests that add scene objects,
 * handlers or toasts remove them in a finally block.
 */
using System.Runtime.InteropServices;
using Gloop.Engine;
using Gloop.Engine.Desktop;
using SDL;
using static SDL.SDL3;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>One real window inside the test process, for the services, the sound channels and the toast.</summary>
public sealed class HostFixture : IDisposable
{
    public readonly DesktopHost Host;
    public readonly string Dir = AppProcess.NewTempDir("svc");
    /// <summary>
    /// The file exists only once the fake opener has run, and gains one line per opened address.
    /// </summary>
    public string UrlLog => Path.Combine(Dir, "opened-urls");

    /// <summary>
    /// On Unix, Environment.SetEnvironmentVariable changes only .NET's own copy of the environment,
    /// so native libraries that call getenv need this direct call.
    /// </summary>
    [DllImport("libc")] static extern int setenv(string name, string value, int overwrite);

    /// <summary>For SDL only: the test process's own children do not see it.</summary>
    static unsafe void SdlEnv(string k, string v) => SDL_SetEnvironmentVariable(SDL_GetEnvironment(), k, v, true);

    /// <summary>
    /// Sets the value in three separate environments: libc's for native libraries, .NET's for this
    /// process and the children it starts, and SDL's own copy.
    /// </summary>
    static void Env(string k, string v)
    {
        setenv(k, v, 1);
        Environment.SetEnvironmentVariable(k, v);
        unsafe { SDL_SetEnvironmentVariable(SDL_GetEnvironment(), k, v, true); }
    }

    /// <summary>
    /// Order matters: the environment has to be complete before DesktopHost is built, since SDL
    /// picks its drivers from it when it starts. The static backends are assigned last, after both
    /// hosts exist, so the engine ends up using the window's.
    /// </summary>
    public HostFixture()
    {
        // A fake browser opener that records what it was asked to open.
        var bin = Path.Combine(Dir, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{UrlLog}'\n");
        // Without the execute bit the PATH search could not run the script.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The opener is found by SDL's child process (libc's environment), not by the tests' own children.
        setenv("PATH", bin + ":" + Environment.GetEnvironmentVariable("PATH"), 1);
        SdlEnv("PATH", bin + ":" + Environment.GetEnvironmentVariable("PATH"));
        Env("DISPLAY", Display.Get());
        Env("LIBGL_ALWAYS_SOFTWARE", "1");
        Env("SDL_VIDEO_DRIVER", "x11");
        Env("SDL_AUDIO_DRIVER", "dummy");
        SdlEnv("SDL_FILE_DIALOG_DRIVER", "none"); // no dialog program here even where one is installed
        // The language test expects "de", which comes from these two values and not from the
        // machine's own locale.
        SdlEnv("LANGUAGE", "de_DE");
        SdlEnv("LANG", "de_DE.UTF-8");
        new HeadlessHost(540, 960);
        var font = Path.Combine(AppContext.BaseDirectory, "assets", "Comfortaa-Bold.ttf");
        Host = new DesktopHost(new DesktopOptions { Width = 540, Height = 960, FontPath = font });
        Graphics.Backend = Host.Renderer;
        Audio.Backend = Host.Audio;
        AppPlatform.Services = Host.Services;
    }

    /// <summary>Runs real frames of the loop on the window.</summary>
    public void Frames(int n)
    {
        // Events are polled before the engine's frame, so something pushed beforehand is handled
        // within a single Frames(1), and Present comes last to show what that frame drew.
        for (int i = 0; i < n; i++)
        {
            Host.PollEvents();
            EngineLoop.Frame(Host.Now);
            Host.Present();
        }
    }

    /// <summary>
    /// The static slots are emptied first, so that nothing reaches a disposed host through them.
    /// </summary>
    public void Dispose()
    {
        Graphics.Backend = null!;
        Audio.Backend = null!;
        AppPlatform.Services = null!;
        Host.Dispose();
    }
}

/// <summary>
/// xUnit builds one HostFixture for all classes marked with this collection name and does not run
/// those classes in parallel, so they can share the single window and the engine's static state.
/// </summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<HostFixture> { }

[Collection("Window")]
public class ServicesTests
{
    readonly HostFixture _f;
    DesktopHost Host => _f.Host;
    public ServicesTests(HostFixture f) { _f = f; }

    void Frames(int n) => _f.Frames(n);

    [WindowFact]
    public void Clipboard_text_and_png_round_trip()
    {
        Assert.True(Host.Services.SetClipboardText("Gloop ✓ slime"));
        Frames(1);
        Assert.Equal("Gloop ✓ slime", Host.Services.GetClipboardText());

        // Only the first four bytes look like a PNG; the rest is filler. The test compares raw
        // bytes, so it also shows that the data is passed on without being decoded.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5 };
        Assert.True(Host.Services.SetClipboardPng(png));
        Frames(1);
        unsafe
        {
            nuint size;
            var data = SDL_GetClipboardData("image/png", &size);
            Assert.NotEqual(IntPtr.Zero, data);
            var back = new byte[(int)size];
            // SDL hands over a buffer that the caller owns, so it is copied into managed memory
            // before SDL_free releases it.
            Marshal.Copy(data, back, 0, back.Length);
            SDL_free(data);
            Assert.Equal(png, back);
        }
    }

    [WindowTheory]
    [InlineData("https://example.org/slime?x=1", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    public void Only_web_and_mail_links_are_opened(string url, bool opened)
    {
        // The log is shared by all cases and the opener appends to it, so a line left by an
        // earlier case would satisfy or break this one.
        if (File.Exists(_f.UrlLog)) File.Delete(_f.UrlLog);
        Assert.Equal(opened, Host.Services.OpenUrl(url));
        if (opened)
        {
            // The opener runs in another process. Waiting for text and not just for the file
            // matters because the shell creates the file before echo writes into it.
            Assert.True(AppProcess.WaitFor(() => File.Exists(_f.UrlLog) && File.ReadAllText(_f.UrlLog).Trim().Length > 0, 10), "xdg-open was run");
            Assert.Equal(new Uri(url).AbsoluteUri, File.ReadAllText(_f.UrlLog).Trim());
        }
        else Assert.False(File.Exists(_f.UrlLog));
    }

    [WindowFact]
    public void Language_memory_folders_and_rumble_answer_sensibly()
    {
        Assert.Equal("de", Host.Services.PreferredLanguage);
        // The bounds are only a plausibility check: the upper one, 67,108,864, is 64 TiB counted
        // in megabytes.
        Assert.InRange(Host.Services.SystemMemoryMb, 256, 64 * 1024 * 1024);
        Assert.False(string.IsNullOrWhiteSpace(Host.Services.PicturesFolder));
        Assert.False(Host.Services.PicturesFolder.EndsWith('/'));
        Assert.False(Host.Services.Rumble(0.5f, 100)); // no gamepad under Xvfb
    }

    [WindowFact]
    public void The_pictures_folder_can_be_chosen()
    {
        string desktops = Host.Services.PicturesFolder;
        var mine = Path.Combine(Path.GetTempPath(), "gloop-own-pictures");
        try
        {
            // The added slash must be gone when the folder is read back; setting the override to
            // null then brings back the desktop's own folder.
            Host.Services.PicturesFolderOverride = mine + "/";
            Assert.Equal(mine, Host.Services.PicturesFolder);
        }
        finally { Host.Services.PicturesFolderOverride = null; }
        Assert.Equal(desktops, Host.Services.PicturesFolder);
    }

    [WindowFact]
    public unsafe void A_dropped_file_reaches_the_game_or_answers_a_waiting_picture_dialog()
    {
        var got = new List<string>();
        // Kept in a variable because the finally block must remove the same delegate it added.
        Action<string> h = p => got.Add(p);
        Host.Services.FileDropped += h;
        try
        {
            Drop("/tmp/some picture.png");
            Frames(1);
            Assert.Equal(new[] { "/tmp/some picture.png" }, got);

            // No dialog program here: the dialog falls back to the next picture dropped onto the window.
            string? picked = "unset";
            Host.Services.OpenPictureDialog(p => picked = p);
            // Stops at either outcome, the toast or an answer from the dialog, so that an
            // unexpected answer fails at once in the next assertion instead of using up the wait.
            Assert.True(AppProcess.WaitFor(() => { Frames(1); return Host.Services.CurrentToast == "Drop a picture onto the window" || picked != "unset"; }, 10));
            Assert.Equal("Drop a picture onto the window", Host.Services.CurrentToast);
            {
                Drop("/tmp/notes.txt");   // not a picture: goes to the game as usual
                // Both drops are queued before one frame. The dialog takes the picture, so it is
                // missing from the list the game receives.
                Drop("/tmp/cat.jpg");
                Frames(1);
                Assert.Equal("/tmp/cat.jpg", picked);
                Assert.Equal(new[] { "/tmp/some picture.png", "/tmp/notes.txt" }, got);
            }
        }
        finally { Host.Services.FileDropped -= h; Host.Services.DismissToast(); }
    }

    /// <summary>
    /// Only queues the event; nothing reaches the host until the next PollEvents, so callers run a
    /// frame before checking.
    /// </summary>
    static unsafe void Drop(string path)
    {
        var mem = Marshal.StringToCoTaskMemUTF8(path); // kept: SDL copies the event, not the text
        var e = new SDL_Event();
        e.drop.type = SDL_EventType.SDL_EVENT_DROP_FILE;
        e.drop.data = (byte*)mem;
        Assert.True(SDL_PushEvent(&e));
    }

    /// <summary>A toast never covers a control: with a button where it usually goes it moves to the nearest free
    /// height; without one it keeps its usual place, a tenth of the window's height above the bottom.</summary>
    [WindowFact]
    public void A_toast_moves_off_a_button_in_its_usual_place()
    {
        var canvas = GameObject.CreateUI("ToastCanvas");
        canvas.AddComponent<Canvas>();
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>().backgroundColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        try
        {
            Host.Services.Toast("Saved to your Pictures folder");
            Frames(1);
            var free = Host.Services.CurrentToastRect!.Value;
            // In a window 960 pixels high the toast's lower edge is expected at 96, give or take
            // 1.
            Assert.Equal(Screen.height * 0.1f, free.y, 1f);
            // A wide button across the window's lower part, where the toast was.
            var b = GameObject.CreateUI("Wide", canvas.transform);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            // Toast rectangles are in window pixels but the layout is in canvas units, hence the
            // division. With a toast top at 150 and a scale of 0.5, the button is (150 + 10) / 0.5
            // = 320 units high, which is 160 pixels.
            float k = canvas.GetComponent<Canvas>()!.scaleFactor;
            b.rectTransform!.Place(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(Screen.width / k, (free.yMax + 10) / k), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0.5f, 0f));
            Host.Services.Toast("Saved to your Pictures folder, again");
            Frames(1);
            var moved = Host.Services.CurrentToastRect!.Value;
            var button = b.rectTransform.ScreenRect();
            // Heights count upwards from the bottom, so clearing the button means starting at or
            // above its top edge.
            Assert.True(moved.y >= button.yMax, $"the toast {moved} covers the button {button}");
            Assert.True(moved.yMax <= Screen.height, "the toast left the window");
        }
        finally { Host.Services.DismissToast(); GameObject.DestroyImmediate(canvas); GameObject.DestroyImmediate(cam); }
    }

    [WindowFact]
    public void A_toast_is_drawn_in_the_window_for_a_few_seconds()
    {
        var canvas = GameObject.CreateUI("ToastCanvas");
        canvas.AddComponent<Canvas>();
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>().backgroundColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        try
        {
            // "before" is the window without a message (an earlier test may have left one).
            Host.Services.DismissToast();
            Frames(1);
            var before = Host.Renderer.ReadWindow(out int w, out int h);
            Host.Services.Toast("Saved to your Pictures folder");
            Assert.Equal("Saved to your Pictures folder", Host.Services.CurrentToast);
            Frames(1);
            var after = Host.Renderer.ReadWindow(out _, out _);
            // The message sits in the lower part of the window: dark panel with light text.
            int changed = 0, light = 0;
            // For a 540 × 960 window this scans rows 80 to 239, counted from the bottom, a band
            // that includes the toast's usual place at 96.
            for (int y = h / 12; y < h / 4; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (Math.Abs(after[i] - before[i]) + Math.Abs(after[i + 1] - before[i + 1]) > 60) changed++;
                    // The backdrop, at 0.9 or about 230 per channel, already passes the 200 test,
                    // so a pixel counts as text only if its red value also changed.
                    if (after[i] > 200 && after[i + 1] > 200 && after[i + 2] > 200 && before[i] != after[i]) light++;
                }
            Assert.True(changed > 5000, $"toast panel drawn ({changed} pixels changed)");
            Assert.True(light > 200, $"toast text drawn ({light} light pixels)");
            Host.Services.DismissToast();
            Frames(1);
            var gone = Host.Renderer.ReadWindow(out _, out _);
            // Equality to the byte works because nothing else in the scene changes between the two
            // readings.
            Assert.Equal(before, gone);
        }
        finally { Host.Services.DismissToast(); GameObject.DestroyImmediate(canvas); GameObject.DestroyImmediate(cam); }
    }

    /// <summary>
    /// Builds a 440 Hz sine at 0.3 of full level; 0.3 s at the default rate gives 6,615 samples.
    /// </summary>
    static AudioClip Tone(float seconds, int rate = 22050)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(i * 2 * MathF.PI * 440 / rate);
        return new AudioClip("tone", s, 1, rate);
    }

    [WindowFact]
    public void Sound_channels_play_loop_stop_pause_and_finish()
    {
        var go = new GameObject("Speaker");
        var src = go.AddComponent<AudioSource>();
        try
        {
            src.clip = Tone(0.3f);
            src.Play();
            Assert.True(src.isPlaying);
            Assert.True(AppProcess.WaitFor(() => { Frames(1); return !src.isPlaying; }, 5), "a 0.3 s clip ends");

            src.loop = true;
            src.Play();
            // 700 ms is more than twice the clip's 0.3 s, so without looping it would have ended
            // by now.
            Thread.Sleep(700);
            Frames(2);
            Assert.True(src.isPlaying, "a looping clip keeps playing past its length");
            src.Pause();
            Assert.False(src.isPlaying);
            src.UnPause();
            Assert.True(src.isPlaying);
            src.Stop();
            Assert.False(src.isPlaying);

            // Looping is switched off and the source is already stopped, so from here only the
            // one-shot can keep isPlaying true.
            src.loop = false;
            src.pitch = 2f;
            src.PlayOneShot(Tone(0.4f), 0.5f);
            Assert.True(src.isPlaying, "a one-shot counts as playing");
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Assert.True(AppProcess.WaitFor(() => { Frames(1); return !src.isPlaying; }, 5));
            // The limit lies just under the clip's unaltered 0.4 s, so playback that ignored the
            // pitch would fail, while the expected 0.2 s leaves room for slow frames.
            Assert.True(sw.Elapsed.TotalSeconds < 0.38, $"pitch 2 plays a 0.4 s clip in about 0.2 s (took {sw.Elapsed.TotalSeconds:F2} s)");
        }
        finally { GameObject.DestroyImmediate(go); }
    }
}
