/*
 * Tests saving a live Slimer to a file and loading it back into one. Slime builds the component
 * with a light on the headless host, and the tests pass it through SlimeStorage.Save and Load,
 * with files in the temporary folders held by _dirs. They also compare a record made from a slime
 * with the reference formatter's bytes, and check that a missing or damaged file leaves the
 * slime's parameters alone.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Tests.Simulation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Storage;

/// <summary>Save and Load against the real slime component.</summary>
public class SlimeStorageSlimeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so log lines and folders are
    /// not carried from one case to the next.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly TempFolders _dirs = new();

    public void Dispose() => _dirs.Dispose();

    /// <summary>
    /// Gives each caller its own slime and its own light object, so two slimes in one test share no
    /// light.
    /// </summary>
    Slimer Slime()
    {
        var s = SlimeKit.Bare(_host);
        var lg = new GameObject("DirectionalLight");
        lg.transform.position = new Vector3(1, 2, -3);
        var l = lg.AddComponent<Light>();
        l.type = LightType.Directional;
        l.intensity = 0.8f;
        s.slimeLight = l;
        return s;
    }

    [Fact]
    public void Save_then_Load_restores_the_slimes_parameters()
    {
        var s = Slime();
        s.velocityDecay = 0.03f; s.stretchFactor = 0.31f; s.fingerRadius = 1.3f; s.flipProtectionLevel = FlipProtectionLevel.High;
        s.defaultSlimeIndex = 7; s.childScale = 2f; s.ambientLightColor = new Color(0.2f, 0.3f, 0.4f, 1);
        string name = SlimeStorage.CreateUserFname("Mein Glibber ü");
        SlimeStorage.Save(SlimeStorage.GetPersistentFname(name), s);

        // Loading into a second slime keeps the values set on s from passing the checks without
        // going through the file.
        var other = Slime();
        SlimeStorage.Load(name, other);
        // Exact comparison without a tolerance: a stored float has to come back as the same value.
        Assert.Equal((0.03f, 0.31f, 1.3f), (other.velocityDecay, other.stretchFactor, other.fingerRadius));
        Assert.Equal(FlipProtectionLevel.High, other.flipProtectionLevel);
        Assert.Equal(7, other.defaultSlimeIndex);
        Assert.Equal(2f, other.childScale);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1), other.ambientLightColor);
        Assert.Equal(0.8f, other.slimeLight!.intensity);
        Assert.Equal("Mein Glibber ü", Slimer.GetSlimeLabel(name));
    }

    [Fact]
    public void The_record_of_a_real_slime_streams_as_the_reference_formatter_writes_it()
    {
        var s = Slime();
        // Covers a null entry between two materials, and a material name with an instance suffix.
        s.childMaterials = new List<Material?> { new Material("Gloop/Slime", "Glitter (Instance)"), null, new Material("Gloop/Slime", "Foam") };
        var record = new SlimeData(s);
        NrbfOracleTests.AssertSameBytes(Oracle.Serialize(Oracle.ToOracle(record)), SlimeRecordWriter.Write(record));
    }

    [Theory]
    [InlineData(true)]    // the running slime
    [InlineData(false)]   // a record
    public void Save_with_an_empty_path_logs_and_writes_nothing(bool ofTheSlime)
    {
        if (ofTheSlime) SlimeStorage.Save("", Slime());
        else SlimeStorage.SaveRecord("", new SlimeData());
        Assert.Contains((LogLevel.Error, "Missing file name"), _host.LogLines);
        // GetFiles throws when the folder is missing, so this also relies on Slimes having been
        // created beforehand.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dirs.Data, "Slimes")));
    }

    [Theory]
    [InlineData("Nothing", false)]   // no such file: nothing happens
    [InlineData("Bad", true)]        // a damaged file: our error
    public void Load_that_finds_no_good_file_leaves_the_slime_unchanged(string name, bool throws)
    {
        var s = Slime();
        s.velocityDecay = 0.123f;
        // The file's 0.9 differs from the slime's 0.123, so a load that applied values before
        // failing would be noticed.
        var bytes = SlimeFile.Encode(new SlimeData { velocityDecay = 0.9f });
        // Cutting 20 bytes off the end leaves the header whole, so the damage lies in the record.
        File.WriteAllBytes(SlimeStorage.GetPersistentFname("Bad"), bytes[..(bytes.Length - 20)]);
        if (throws) Assert.Throws<SlimeFileException>(() => SlimeStorage.Load(name, s));
        else SlimeStorage.Load(name, s);
        Assert.Equal(0.123f, s.velocityDecay);
    }

    [Fact]
    public void A_save_after_loading_a_1_4_0_file_writes_1_5_0()
    {
        var old = new SlimeData { version = new byte[] { 1, 4, 0 }, velocityDecay = 0.05f };
        var file = SlimeFile.Encode(old);
        // Bytes 8 to 10 are the header's version, after the eight bytes of the file code. Together
        // with the record's own version this makes both places say 1.4.0.
        file[8] = 1; file[9] = 4; file[10] = 0;
        File.WriteAllBytes(SlimeStorage.GetPersistentFname("Old"), file);
        var s = Slime();
        SlimeStorage.Load("Old", s);
        Assert.Equal(0.05f, s.velocityDecay);

        SlimeStorage.Save(SlimeStorage.GetPersistentFname("Again"), s);
        var again = File.ReadAllBytes(SlimeStorage.GetPersistentFname("Again"));
        // The version is stored twice: this checks the header's copy, the next line the one inside
        // the record.
        Assert.Equal(new byte[] { 1, 5, 0 }, again[8..11]);
        Assert.Equal(new byte[] { 1, 5, 0 }, SlimeStorage.check("Again")!.version);
        Assert.Equal(0.05f, SlimeStorage.check("Again")!.velocityDecay);
    }
}
