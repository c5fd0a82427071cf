using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Tools.KillHarness;

/// <summary>kill-harness bomb [--megabytes M] [--before]: makes a PNG that declares 64 × 64 pixels and whose data
/// unpacks to M MB (default 2,500), and times how the app's picture decoder refuses it, with the memory it took;
/// --before also times the plain decoder the app used before, which unpacks all of it.</summary>
static class Bomb
{
    public static int Run(long megabytes, bool before)
    {
        var png = Make(megabytes * 1024 * 1024);
        Console.WriteLine($"bomb: {png.Length / 1024} KB file, declares 64 × 64, unpacks to {megabytes} MB");
        for (int run = 0; run < 5; run++)
        {
            long alloc0 = GC.GetTotalAllocatedBytes(true);
            var sw = Stopwatch.StartNew();
            string outcome;
            try { PictureDecoder.Decode(png, "bomb.png"); outcome = "decoded (!)"; }
            catch (BadPictureException e) { outcome = e.Message; }
            Console.WriteLine($"  bounded decoder: {sw.Elapsed.TotalMilliseconds,7:F1} ms, {(GC.GetTotalAllocatedBytes(true) - alloc0) / 1048576.0:F2} MB allocated: {outcome}");
        }
        Frames(png);
        if (before)
        {
            long alloc0 = GC.GetTotalAllocatedBytes(true);
            var sw = Stopwatch.StartNew();
            string outcome;
            try { StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha); outcome = "decoded"; }
            catch (Exception e) { outcome = e.GetType().Name + ": " + e.Message.Trim('\0', ' '); }
            Console.WriteLine($"  plain decoder:   {sw.Elapsed.TotalMilliseconds,7:F1} ms, {(GC.GetTotalAllocatedBytes(true) - alloc0) / 1048576.0:F0} MB allocated: {outcome}");
        }
        return 0;
    }

    /// <summary>The bomb dropped onto the slime scene and onto the picture slime, on the headless host: the longest
    /// frame while it is read and refused, and what the user is told.</summary>
    static void Frames(byte[] png)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gloop-bomb-" + Environment.ProcessId);
        foreach (var sub in new[] { "Slimes", "Icons", "Textures" }) Directory.CreateDirectory(Path.Combine(dir, sub));
        string file = Path.Combine(dir, "bomb.png");
        File.WriteAllBytes(file, png);
        Log.ToConsole = false;
        foreach (var scene in new[] { SlimeSceneBuilder.SceneName, PictureSlimeScene.SceneName })
        {
            var host = new HeadlessHost(540, 960);
            var services = new NullPlatformServices();
            AppPlatform.Services = services;
            AppPlatform.DataFolder = dir;
            AppPlatform.AssetFolder = Path.Combine(dir, "assets");
            Boot.Configure(new GameOptions());
            Boot.RegisterScenes();
            SceneManager.LoadNow(scene);
            host.Step(5, 1f / 40f);
            services.DropFile(file);
            double longest = 0;
            var sw = Stopwatch.StartNew();
            long t = Stopwatch.GetTimestamp();
            while (sw.Elapsed.TotalSeconds < 1.5)
            {
                host.Step(1, 1f / 40f);
                long now = Stopwatch.GetTimestamp();
                longest = Math.Max(longest, Stopwatch.GetElapsedTime(t, now).TotalMilliseconds);
                t = now;
            }
            Console.WriteLine($"  dropped on {scene}: longest frame {longest:F1} ms (the drop's own frame included); told: {string.Join(" | ", services.Toasts)}");
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The same construction as the tests' fixture: one deflate block run for 1 MiB of zeros, repeated.</summary>
    static byte[] Make(long inflated)
    {
        const int Mi = 1024 * 1024;
        var zeros = new byte[Mi];
        var raw = new MemoryStream();
        byte[] first, repeat;
        using (var ds = new DeflateStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            ds.Write(zeros); ds.Flush(); first = raw.ToArray(); raw.SetLength(0);
            ds.Write(zeros); ds.Flush(); repeat = raw.ToArray(); raw.SetLength(0);
        }
        long blocks = Math.Max(2, inflated / Mi);
        var z = new MemoryStream();
        z.Write([0x78, 0xDA]);
        z.Write(first);
        for (long i = 1; i < blocks; i++) z.Write(repeat);
        z.Write([0x03, 0x00]);
        var adler = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(adler, (uint)(blocks * Mi % 65521) << 16 | 1); z.Write(adler);
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, 64); BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 64);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var data = z.ToArray();
        for (int at = 0; at < data.Length; at += Mi) Chunk(ms, "IDAT", data.AsSpan(at, Math.Min(Mi, data.Length - at)).ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream ms, string type, byte[] data)
    {
        var len = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(len, data.Length); ms.Write(len);
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        ms.Write(td);
        uint c = 0xFFFFFFFF;
        foreach (var b in td) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        var crc = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(crc, ~c); ms.Write(crc);
    }
}
