/*
 * Times slime records being turned into bytes and back, in memory and through the file system.
 * Setup builds one record without a picture and one with a PNG, encodes the first once for the
 * benchmarks that only read, and points the app's data folder at a temporary one. The benchmarks
 * share these prepared objects, and Cleanup puts the old data folder back and deletes the
 * temporary one.
 */
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Bench;

/// <summary>Slime files: one fully filled record written and read in memory (the target is at most 50 µs without a
/// picture), the same with a 256 × 256 PNG inside, and a save plus read back through the file system.</summary>
[Measured]
public class SlimeFileBench
{
    SlimeData _filled = null!, _withPng = null!;
    /// <summary>
    /// Encoded once in Setup, so Read and DecodeOnly do not pay for writing.
    /// </summary>
    byte[] _filledStream = null!;
    string _root = null!, _path = null!;
    string _oldData = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _filled = Filled(null);
        var tx = new Texture2D(256, 256) { name = "__user" };
        // Red follows x, green follows y and blue is x ^ y, which stays within 0 to 255 for these
        // sizes: x = 255, y = 0 gives full blue, x = y gives none. The PNG thus holds a varied
        // picture, not one flat colour.
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
                tx.SetPixel(x, y, new Color(x / 255f, y / 255f, (x ^ y) / 255f, 1));
        _withPng = Filled(TexturePng.Encode(tx));
        _filledStream = SlimeRecordWriter.Write(_filled);
        _oldData = AppPlatform.DataFolder;
        // The process id keeps two runs at the same time out of each other's folder.
        _root = Path.Combine(Path.GetTempPath(), "gloop-bench-" + Environment.ProcessId);
        // Changed only after the old value is kept for Cleanup, and before the storage class is
        // asked for the path, so that saving goes to the temporary folder.
        AppPlatform.DataFolder = _root;
        Directory.CreateDirectory(Path.Combine(_root, SlimeStorage.SLIME_PATH));
        _path = SlimeStorage.GetPersistentFname("Bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppPlatform.DataFolder = _oldData;
        // A folder that cannot be deleted because of an I/O error is left behind without failing
        // the run.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Description = "write + read, filled record, in memory")]
    public SlimeData WriteAndRead() => SlimeRecordReader.Read(SlimeRecordWriter.Write(_filled));

    [Benchmark(Description = "write, filled record")]
    public byte[] Write() => SlimeRecordWriter.Write(_filled);

    [Benchmark(Description = "read, filled record")]
    public SlimeData Read() => SlimeRecordReader.Read(_filledStream);

    /// <summary>
    /// Takes the same bytes as Read but stops at the decoded records, with no SlimeData built. The
    /// stream is new for each call because decoding moves its position.
    /// </summary>
    [Benchmark(Description = "decode only (System.Formats.Nrbf), filled record")]
    public object DecodeOnly() => System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(_filledStream));

    [Benchmark(Description = "write + read, with a 256x256 PNG, in memory")]
    public SlimeData WriteAndReadWithPng() => SlimeRecordReader.Read(SlimeRecordWriter.Write(_withPng));

    [Benchmark(Description = "Save + check through the file system")]
    public SlimeData? SaveAndCheck()
    {
        // The path was made in Setup from the same name that check is given below, so the two must
        // change together. Later calls save to that same path again.
        SlimeStorage.SaveRecord(_path, _filled);
        return SlimeStorage.check("Bench");
    }

    /// <summary>
    /// The seed goes into most of the numeric fields, so materials made with different seeds differ
    /// in values as well as in name; a null png means no picture.
    /// </summary>
    static MaterialData Material(string name, float seed, byte[]? png) => new()
    {
        name = name, color = new SerializableColor(seed, seed, seed, 1), mainTx = name + "_main", normalTx = "",
        detailAlbedoTx = name + "_detail", metallicTx = "", smoothness = seed, smoothnessMetallic = seed, metallic = seed,
        normalScale = seed, txOffset = new SerializableVector3(seed, seed, 0), txScale = new SerializableVector3(1, 1, 0),
        isEmission = true, emissionColor = new SerializableColor(1, seed, 0, 1), userTexturePng = png, version = new byte[] { 1, 5, 0 },
    };

    /// <summary>
    /// The picture goes into the first child material only, so a record carries one PNG at most and
    /// the two records differ in nothing else.
    /// </summary>
    static SlimeData Filled(byte[]? png) => new()
    {
        slimeType = SlimeData.SlimeType.Soft, ambientLightColor = new SerializableColor(0.9f, 0.9f, 1, 1), overrideTextureHue = true,
        textureHue = 0.3f, refractionLevel = 0.6f, MyTexture = 12, SoundIndex = 2, flipProtectionLevel = FlipProtectionLevel.High,
        audioMove = new AudioSourceData { clipName = "squish", pitch = 1, version = new byte[] { 1, 5, 0 } },
        audioStart = new AudioSourceData { clipName = "start", pitch = 1, version = new byte[] { 1, 5, 0 } },
        audioStop = new AudioSourceData { clipName = "stop", pitch = 1, version = new byte[] { 1, 5, 0 } },
        movementSoundDecayDuration = 0.8f, hasLightData = true, lightType = LightType.Directional, lightIntensity = 1.2f,
        lightColor = new SerializableColor(1, 1, 1, 1), lightLocalPos = new SerializableVector3(0, 5, -10),
        lightLocalRotation = new SerializableQuaternion(0.1f, 0.2f, 0.3f, 0.9f),
        slimeMat1 = Material("Slime1", 0.2f, null), slimeMat2 = Material("Slime2", 0.3f, null), childObject = "Star",
        childMaterials = new[] { Material("Glitter", 0.4f, png), Material("Foam", 0.5f, null), Material("Bead", 0.6f, null) },
        childCount = 300, allowChild3dRotation = true, childScale = 1.2f,
    };
}
