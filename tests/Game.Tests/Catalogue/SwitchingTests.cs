/*
 * Exercises the operations that change the slime on show: by number, by position in the record
 * table, and from stored files. Scene opens the real scene through LauncherTests.Open and stops
 * the launcher's coroutines; the tests then call Slimer directly and compare speed, material,
 * sound and names. The rule behind the failure cases is that a record, file or picture that cannot
 * be used must leave the scene playable, and a failed switch keeps the earlier speed and material.
 */
using Gloop.Engine;
using Gloop.Game.Tests.Storage;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Catalogue;

/// <summary>The slime's switching operations, in the real scene with the launcher's start-up stopped.</summary>
public class SwitchingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own TempFolders,
    /// disposed when it ends.
    /// </summary>
    readonly TempFolders _dirs = new();
    public void Dispose()
    {
        _dirs.Dispose();
        GameConstants.IsDemo = true;
    }

    static (HeadlessHost host, Slimer s) Scene()
    {
        var (host, s, launcher) = LauncherTests.Open();
        // Otherwise the launcher's delayed start could put its own slime on show in a test that
        // steps past the wait.
        launcher.StopAllCoroutines();
        return (host, s);
    }

    /// <summary>
    /// The list's play methods take the stored file's name from the name of the pressed object, so
    /// a bare object is enough as a button.
    /// </summary>
    static GameObject ButtonNamed(string name) => new(name);

    [Fact]
    public void Of_two_records_with_the_same_number_the_first_is_played()
    {
        var (_, s) = Scene();
        LauncherTests.AddRecord(s, 30, 0.31f);
        // The material table already reaches slot 30, so both records share the material "Number
        // 30" and only the speed tells them apart.
        LauncherTests.AddRecord(s, 30, 0.62f);
        s.PlaySlimeWithIndex(30);
        Assert.Equal(0.31f, s.physicsSpeed);
        Assert.Equal(30, s.currentSlime);
        Assert.Equal(30, s.defaultSlimeIndex);
        Assert.Equal("Number 30", s.meshRenderer!.sharedMaterial!.name);
    }

    [Fact]
    public void Number_0_is_played_like_any_other_with_its_look_sound_and_light()
    {
        var (_, s) = Scene();
        // Slime 5 goes first so that playing 0 is a real change and not the state the scene
        // started in.
        s.PlaySlimeWithIndex(5);
        s.PlaySlimeWithIndex(0);
        var rec = s.slimeData[0]!;
        Assert.Equal(0, s.currentSlime);
        Assert.Equal(rec.physicsSpeed, s.physicsSpeed);
        Assert.Equal(rec.ambientLightColor!.ToColor(), s.meshRenderer!.sharedMaterial!.color);
        Assert.Same(s.SlimeSound[rec.SoundIndex], s.moveAudio!.clip);
        // A rotation stored as a quaternion turns the light by that rotation.
        var q = rec.lightLocalRotation!.ToQuaternion();
        // For unit quaternions a dot product near 1 means the same rotation; the margin allows for
        // float rounding.
        Assert.True(System.Numerics.Quaternion.Dot(q, s.directionalLight!.transform.localRotation) > 0.9999f);
        // The shared preset material is never tinted.
        Assert.NotSame(s.SlimeMaterials[0], s.meshRenderer.sharedMaterial);
    }

    [Fact]
    public void A_record_whose_material_is_missing_leaves_the_slime_as_it_was()
    {
        var (_, s) = Scene();
        LauncherTests.AddRecord(s, 28, 0.9f);
        // Keeps slots 0 to 25, so record 28 exists but its material index is out of range.
        s.SlimeMaterials = s.SlimeMaterials.Take(26).ToArray();
        float speed = s.physicsSpeed;
        var mat = s.meshRenderer!.sharedMaterial;
        Assert.ThrowsAny<Exception>(() => s.PlaySlimeWithIndex(28));
        // The exception must come before anything is applied: speed 0.9 from the record may not
        // show up beside the old material.
        Assert.Equal(speed, s.physicsSpeed);
        Assert.Same(mat, s.meshRenderer.sharedMaterial);
    }

    [Fact]
    public void LoadDefaultSlime_takes_the_record_by_position_and_its_material_by_its_number()
    {
        var (host, s) = Scene();
        // Position 3 gets a record numbered 5, so the two meanings of the index can be told apart.
        // A decoded copy is changed, not the preset object.
        var atThree = SlimeFile.Decode(SlimeFile.Encode(s.slimeData[3]!));
        atThree.MyTexture = 5;
        atThree.physicsSpeed = 0.42f;
        s.slimeData[3] = atThree;
        s.defaultSlimeIndex = 3;
        s.LoadDefaultSlime();
        Assert.Equal(0.42f, s.physicsSpeed);
        // The field goes in as a position, 3, and comes out as the record's number, 5.
        Assert.Equal(5, s.defaultSlimeIndex);
        Assert.Equal(s.SlimeMaterials[5]!.mainTexture!.name, s.meshRenderer!.sharedMaterial!.mainTexture!.name);

        // A position past the end is logged and ignored, so the speed of the previous load stays.
        s.defaultSlimeIndex = 99;
        s.LoadDefaultSlime();
        Assert.True(host.Logged("Slime record 99 is outside the record table"));
        Assert.Equal(0.42f, s.physicsSpeed);
    }

    /// <summary>
    /// The limit itself still counts as within it: 180 stays, 180.5 without a rating becomes 0, and
    /// 180.5 with a rating stays.
    /// </summary>
    [Theory]
    [InlineData(180f, 0, 180f)]
    [InlineData(180.5f, 0, 0f)]
    [InlineData(180.5f, 1, 180.5f)]
    public void OnShowSlimeSelection_forgets_the_play_time_only_above_180_seconds_without_a_rating(float played, int rating, float after)
    {
        var (_, s) = Scene();
        Settings.SetInt("Rating", rating);
        s.slimeMoveTime = played;
        s.mainCamera!.orthographicSize = 9f;
        s.OnShowSlimeSelection();
        Assert.Equal(after, s.slimeMoveTime);
        Assert.Equal(60, Time.targetFrameRate);
        Assert.Equal(s.initialCameraSize, s.mainCamera.orthographicSize);
        // Nothing may be left unsaved when the call returns, including the rating stored above.
        Assert.False(Settings.HasUnsavedChanges);
    }

    /// <summary>
    /// Each row pairs a label, which also becomes the slime's name, with the file's bytes; null
    /// means that no file is written.
    /// </summary>
    public static IEnumerable<object[]> BadFiles()
    {
        var good = SlimeFile.Encode(new SlimeData { physicsSpeed = 0.9f });
        yield return new object[] { "missing", null! };
        yield return new object[] { "truncated", good.Take(good.Length / 2).ToArray() };
        // Indexes 21, 28, 35 and so on are changed, so the first 21 bytes stay intact and the
        // damage lies further in.
        yield return new object[] { "garbled", good.Select((b, i) => i > 20 && i % 7 == 0 ? (byte)(b ^ 0x5A) : b).ToArray() };
        yield return new object[] { "not a slime", System.Text.Encoding.UTF8.GetBytes("hello, not a slime") };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_stored_slime_that_does_not_read_leaves_the_slime_on_show_and_the_scene_usable(string what, byte[]? bytes)
    {
        var (host, s) = Scene();
        string name = SlimeStorage.CreateUserFname(what);
        if (bytes != null) File.WriteAllBytes(SlimeStorage.GetPersistentFname(name), bytes);
        float speed = s.physicsSpeed;
        var mat = s.meshRenderer!.sharedMaterial;
        s.PlaySelectedSlime(ButtonNamed(name));
        Assert.Equal(speed, s.physicsSpeed);
        Assert.Same(mat, s.meshRenderer.sharedMaterial);
        // The veil must come down on failure too, or it would keep covering the slime.
        Assert.False(s.Loading!.activeSelf);
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error);
        // ChangeSlime of the same name changes no setting either, but takes the name.
        s.ChangeSlime(name);
        Assert.Equal(speed, s.physicsSpeed);
        Assert.Equal(name, s.slimeName);
        // displayLabel gives back the plain text from which CreateUserFname built the file name.
        Assert.Equal(what, s.displayLabel);
    }

    [Fact]
    public void A_stored_slime_plays_with_its_own_material_number()
    {
        var (_, s) = Scene();
        string name = SlimeStorage.CreateUserFname("mine");
        SlimeFile.Write(SlimeStorage.GetPersistentFname(name), new SlimeData { physicsSpeed = 0.91f, MyTexture = 7, SoundIndex = 1 });
        s.PlaySelectedSlime(ButtonNamed(name));
        Assert.Equal(0.91f, s.physicsSpeed);
        // defaultSlimeIndex takes the record's MyTexture, so a stored slime finds its material in
        // the same table as the presets.
        Assert.Equal(7, s.defaultSlimeIndex);
        Assert.Equal(name, s.currentSlimeName);
        Assert.True(s.SlimeIsInMove);
        Assert.Same(s.SlimeSound[1], s.moveAudio!.clip);
        Assert.Equal(s.SlimeMaterials[7]!.mainTexture!.name, s.meshRenderer!.sharedMaterial!.mainTexture!.name);
    }

    [Fact]
    public void A_stored_slime_picked_in_the_list_of_my_slimes_gets_its_decorations_where_the_camera_sees_the_slime()
    {
        var (host, s) = Scene();
        string name = SlimeStorage.CreateUserFname("beads");
        // Needs a preset with a named decoration and at least 100 of them, so that there are
        // children to check.
        var record = SlimeFile.Decode(SlimeFile.Encode(s.slimeData.First(r => r != null && r.childObject != "" && r.childCount >= 100)!));
        SlimeFile.Write(SlimeStorage.GetPersistentFname(name), record);
        var list = Gloop.Game.Creation.UserSlimePanel.instance!;
        list.Open();
        // The open list pauses the camera behind it.
        Assert.False(s.mainCamera!.enabled);
        list.Play(Gloop.Game.Creation.StoredSlimes.List().Single(e => e.Name == name));
        // The camera has to be on again when the decorations are placed, because their anchors are
        // chosen from what it sees.
        Assert.True(s.mainCamera.enabled);
        Assert.False(host.Logged("No decoration anchor in view"));
        Assert.NotEmpty(s.children!);
        // A child's v is an index into origPos; that point, taken to world space, must fall on the
        // screen.
        Assert.All(s.children!, c => Assert.True(GameUtils.IsWorldVectorInScreen(s.transform.TransformPoint(s.origPos[c.v]))));
    }

    [Fact]
    public void A_stored_slime_asking_for_a_million_decorations_gets_the_limit_logged()
    {
        var (host, s) = Scene();
        string name = SlimeStorage.CreateUserFname("greedy");
        SlimeFile.Write(SlimeStorage.GetPersistentFname(name), new SlimeData { childCount = 1_000_000, childObject = "Bead", MyTexture = 5 });
        var sw = System.Diagnostics.Stopwatch.StartNew();
        s.PlaySelectedSlime(ButtonNamed(name));
        // The count is cut to MaxChildCount before decorations are made, so a file cannot set the
        // amount of work; the time limit below checks the same in practice.
        Assert.Equal(SlimeData.MaxChildCount, s.childCount);
        Assert.True(host.Logged("asks for 1000000 decorations"));
        Assert.True((s.children?.Count ?? 0) <= SlimeData.MaxChildCount);
        Assert.True(sw.Elapsed.TotalSeconds < 20);
    }

    [Fact]
    public void A_photo_that_does_not_decode_gives_a_blank_picture_and_the_slime_plays_on()
    {
        var (host, s) = Scene();
        string name = SlimeStorage.CreateUserFname("photo");
        // A photo slime is two files under one name, the record and the picture; only the picture
        // is unreadable here, so speed 0.8 still applies.
        SlimeFile.Write(SlimeStorage.GetPersistentPhotoFname(name), new SlimeData { MyTexture = 4, physicsSpeed = 0.8f });
        File.WriteAllBytes(SlimeStorage.GetPersistentTexuresFname(name), new byte[] { 0xFF, 0xD8, 0xFF, 1, 2, 3 });
        s.PlaySelectedPhotoSlime(ButtonNamed(name));
        Assert.Equal(0.8f, s.physicsSpeed);
        var tex = (Texture2D)s.meshRenderer!.sharedMaterial!.mainTexture!;
        // The blank picture is 2 × 2, which is how the fallback is recognised here and in the test
        // below.
        Assert.Equal((2, 2), (tex.width, tex.height));
        Assert.True(host.Logged("does not decode"));
        // The shared material of number 4 keeps its own picture.
        Assert.NotSame(tex, s.SlimeMaterials[4]!.mainTexture);
    }

    [Fact]
    public void GetCurrentTexture_decodes_a_stored_picture_and_says_when_the_file_is_missing()
    {
        // No scene is loaded: GetCurrentTexture is static and needs only the stored file.
        var host = new HeadlessHost();
        string name = SlimeStorage.CreateUserFname("pic");
        File.WriteAllBytes(SlimeStorage.GetPersistentTexuresFname(name), SampleRecords.Png(24));
        var tex = SlimeCatalogue.GetCurrentTexture(name);
        Assert.Equal((24, 24), (tex.width, tex.height));
        var none = SlimeCatalogue.GetCurrentTexture(SlimeStorage.CreateUserFname("nothing"));
        Assert.Equal((2, 2), (none.width, none.height));
        Assert.True(host.Logged("Error loading icon file - "));
    }
}
