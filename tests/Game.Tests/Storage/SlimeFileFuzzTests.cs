using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Storage;

/// <summary>Thousands of seeded mutations and truncations of real slime files: each one either reads or fails with
/// a <see cref="SlimeFileException"/>; none crashes, hangs or allocates far beyond its size.</summary>
public class SlimeFileFuzzTests
{
    static byte[][] RealFiles() => new[]
    {
        SlimeFile.Encode(new SlimeData()),
        SlimeFile.Encode(SampleRecords.Filled()),
        SlimeFile.Encode(SampleRecords.Filled(SampleRecords.Png(8))),
        SlimeFile.Encode(SampleRecords.Shared()),
        SlimeFile.Encode(SampleRecords.NonAscii()),
        SlimeFile.Encode(SampleRecords.WithChildren(SampleRecords.Run(3, 256, 2))),
    };

    static readonly byte[] Interesting = { 0x00, 0x01, 0x02, 0x04, 0x05, 0x06, 0x07, 0x09, 0x0A, 0x0B, 0x0C, 0x0D, 0x0E, 0x0F, 0x10, 0x11, 0x7F, 0x80, 0xFE, 0xFF };

    static byte[] Mutate(byte[] src, Random rng)
    {
        var b = new List<byte>(src);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = SlimeFile.HeaderLength + rng.Next(Math.Max(1, b.Count - SlimeFile.HeaderLength));
            at = Math.Min(at, b.Count - 1);
            switch (rng.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;                               // flip one bit
                case 1: b[at] = Interesting[rng.Next(Interesting.Length)]; break;               // a record code
                case 2: b[at] = (byte)rng.Next(256); break;                                     // any byte
                case 3:                                                                         // a huge or negative int32
                    int v = rng.Next(3) switch { 0 => int.MaxValue, 1 => -rng.Next(1, 100), _ => rng.Next(1 << 20, int.MaxValue) };
                    for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = (byte)(v >> (8 * k));
                    break;
                case 4: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;    // cut a piece out
                case 5: b.InsertRange(at, Enumerable.Range(0, 1 + rng.Next(8)).Select(_ => (byte)rng.Next(256))); break;
                case 6:                                                                         // copy a piece elsewhere
                    int from = rng.Next(b.Count), len = Math.Min(b.Count - from, 1 + rng.Next(32));
                    b.InsertRange(at, b.GetRange(from, len));
                    break;
                default: b.RemoveRange(at, b.Count - at); break;                               // truncate
            }
        }
        return b.ToArray();
    }

    [Fact]
    public async Task Mutated_and_truncated_slime_files_read_or_fail_with_our_error()
    {
        var files = RealFiles();
        var rng = new Random(20260101);
        int read = 0, refused = 0;
        var cases = new List<byte[]>();
        foreach (var f in files)
            for (int n = 0; n < f.Length; n += 7) cases.Add(f[..n]);
        for (int i = 0; i < 20000; i++) cases.Add(Mutate(files[rng.Next(files.Length)], rng));

        // A hang shows as this task not finishing (there is no time target here, only a guard). The first pass
        // reads every case; the second measures what each read allocates, once one-time costs (exception texts
        // loaded from resources, lazily made tables) are paid.
        var run = Task.Run(() =>
        {
            for (int pass = 0; pass < 2; pass++)
            {
                read = refused = 0;
                foreach (var c in cases)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    try
                    {
                        SlimeFile.Decode(c, runAfterReadHook: false);
                        read++;
                    }
                    catch (SlimeFileException)
                    {
                        refused++;
                    }
                    catch (Exception e)
                    {
                        Assert.Fail($"A mutated file of {c.Length} bytes gave {e.GetType().Name}: {e.Message}\n{Convert.ToHexString(c)}");
                    }
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (pass == 1)
                        Assert.True(used < SlimeRecordReaderTests.AllocationBound(c.Length), $"a file of {c.Length} bytes allocated {used} bytes: {Convert.ToHexString(c)}");
                }
            }
        });
        await run.WaitAsync(TimeSpan.FromMinutes(2));   // a TimeoutException here means a read hung
        Assert.Equal(cases.Count, read + refused);
        Assert.True(refused > cases.Count / 4, $"only {refused} of {cases.Count} mutated files were refused");
        Assert.True(read > 100, $"only {read} of {cases.Count} mutated files still read (the mutations should often be harmless)");
    }
}
