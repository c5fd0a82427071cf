using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Storage;

/// <summary>Hostile and damaged record streams: each gives one <see cref="SlimeFileException"/> with a clear
/// message, without crashing and without allocating much more than the stream's size.</summary>
public class SlimeRecordReaderTests
{
    static readonly byte[] Filled = SlimeRecordWriter.Write(SampleRecords.Filled());
    static readonly byte[] Defaults = SlimeRecordWriter.Write(new SlimeData());

    static SlimeFileException Fails(byte[] stream)
    {
        // One read first, so one-time costs (exception texts loaded from resources) are not counted.
        try { SlimeRecordReader.Read(stream, runAfterReadHook: false); } catch (SlimeFileException) { }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<SlimeFileException>(() => SlimeRecordReader.Read(stream));
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used < AllocationBound(stream.Length), $"reading {stream.Length} bytes allocated {used} bytes");
        return e;
    }

    /// <summary>What reading a stream may allocate at most: a small multiple of its size plus a fixed amount.</summary>
    internal static long AllocationBound(int streamLength) => 64L * streamLength + 512 * 1024;

    [Fact]
    public void Every_truncation_of_a_real_stream_fails_cleanly()
    {
        for (int n = 0; n < Filled.Length; n++)
        {
            var e = Fails(Filled[..n]);
            Assert.StartsWith("The slime record", e.Message);
        }
    }

    [Fact]
    public void A_truncated_stream_says_so()
        => Assert.Contains("ends too early", Fails(Filled[..(Filled.Length / 2)]).Message);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Random_garbage_fails_cleanly(int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 200; i++)
        {
            var b = new byte[rng.Next(0, 400)];
            rng.NextBytes(b);
            if (b.Length > 0 && i % 2 == 0) b[0] = 0;   // half of them start like a stream
            Fails(b);
        }
    }

    [Fact]
    public void A_root_of_another_type_is_refused()
    {
        var s = StreamPatch.Begin();
        s.Byte(0x05); s.Int32(1); s.Bytes(StoredClass.Color.RecordTail);
        s.Single(1); s.Single(1); s.Single(1); s.Single(1);
        s.Byte(0x0B);
        var e = Fails(s.ToArray());
        Assert.Contains("the root is a SerializableColor instead of a SlimeData", e.Message);
    }

    [Fact]
    public void A_root_that_is_a_string_is_refused()
    {
        var s = new ByteSink(64);
        s.Byte(0); s.Int32(1); s.Int32(-1); s.Int32(1); s.Int32(0);
        s.Byte(0x06); s.Int32(1); s.String("hello");
        s.Byte(0x0B);
        Assert.Contains("instead of a SlimeData", Fails(s.ToArray()).Message);
    }

    [Theory]
    [InlineData("textureHue", "textureHuf")]
    [InlineData("childMaterials", "childMaterialz")]
    [InlineData("lightColor", "lightColoR")]
    [InlineData(SlimeStreamNames.EnumValue, "value_x")]
    [InlineData("smoothness", "smoothnesz")]   // a member of the material records
    public void A_missing_member_is_refused(string member, string renamed)
    {
        var e = Fails(StreamPatch.RenameAll(Filled, member, renamed));
        Assert.Contains($"has no member '{member}'", e.Message);
    }

    [Theory]
    [InlineData("textureHue", StoredClass.PrimitiveInt32, "member 'textureHue' of SlimeData is not a Single")]
    [InlineData("MyTexture", StoredClass.PrimitiveSingle, "member 'MyTexture' of SlimeData is not an Int32")]   // an integer stored as a float
    public void A_member_of_another_primitive_type_is_refused(string member, byte type, string message)
        => Assert.Contains(message, Fails(StreamPatch.SetPrimitiveType(Filled, StoredClass.Slime, member, type)).Message);

    [Theory]
    [InlineData(SlimeStreamNames.FlipProtectionLevel, "FlipProtectionLevex", "member 'flipProtectionLevel' of SlimeData is not a FlipProtectionLevel")]   // an enumeration of another type
    [InlineData(SlimeStreamNames.SerializableVector3, "SerializableVectorX", "is a SerializableVectorX instead of a SerializableVector3")]   // a class of another name
    public void A_type_of_another_name_is_refused(string name, string renamed, string message)
        => Assert.Contains(message, Fails(StreamPatch.RenameAll(Filled, name, renamed)).Message);

    // In the defaults stream the ambient colour is object 5, the light position object 9, the light rotation object 10
    // and the root record object 1.
    [Theory]
    [InlineData(5, 9, "member 'ambientLightColor' is a SerializableVector3 instead of a SerializableColor")]   // a record of the wrong class
    [InlineData(10, 1, "member 'lightLocalRotation' is a SlimeData instead of a SerializableQuaternion")]       // a cycle back to the root
    [InlineData(5, 77, null)]                                                                                    // a record that is missing
    public void A_reference_to_the_wrong_record_is_refused(int from, int to, string? message)
    {
        var e = Fails(StreamPatch.ReplaceFirst(Defaults, StreamPatch.Ref(from), StreamPatch.Ref(to)));
        if (message != null) Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_huge_declared_material_array_is_refused_before_it_is_made()
    {
        // A five-byte run of 100 million nulls: the array is refused on its declared length.
        var d = SampleRecords.WithChildren(new MaterialData?[300]);
        var b = SlimeRecordWriter.Write(d);
        // 300 nulls are written as 0E + int32 300 and the array length as int32 300 right before the element type.
        var len300 = BitConverter.GetBytes(300);
        var huge = BitConverter.GetBytes(100_000_000);
        b = StreamPatch.ReplaceFirst(b, [.. len300, 0x04], [.. huge, 0x04]);
        b = StreamPatch.ReplaceFirst(b, [0x0E, .. len300], [0x0E, .. huge]);
        var e = Fails(b);
        Assert.Contains("declares 100000000 materials, more than the limit of 1024", e.Message);
    }

    [Theory]
    [InlineData(1024, true)]
    [InlineData(1025, false)]
    public void The_material_array_limit_holds_exactly(int count, bool reads)
    {
        var b = SlimeRecordWriter.Write(SampleRecords.WithChildren(new MaterialData?[count]));
        if (reads) Assert.Equal(count, SlimeRecordReader.Read(b).childMaterials!.Length);
        else Fails(b);
    }

    [Fact]
    public void A_huge_declared_byte_array_is_refused()
    {
        var b = SlimeRecordWriter.Write(new SlimeData());
        // The version array: 0F, id 3, length 3, Byte.
        b = StreamPatch.ReplaceFirst(b, [0x0F, 3, 0, 0, 0, 3, 0, 0, 0, 0x02], [0x0F, 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0x02]);
        Fails(b);
    }

    [Fact]
    public void A_byte_array_over_the_limit_is_refused_by_the_reader_itself()
    {
        // A picture one byte over the limit, in a stream the decoder reads whole: the refusal is the reader's own.
        var over = new SlimeData { slimeMat1 = new MaterialData { name = "m", userTexturePng = new byte[SlimeRecordReader.MaxByteArrayLength + 1] } };
        var e = Fails(SlimeRecordWriter.Write(over));
        Assert.Contains("member 'userTexturePng' declares 8388609 bytes, more than the limit of 8388608", e.Message);
        var at = new SlimeData { slimeMat1 = new MaterialData { name = "m", userTexturePng = new byte[SlimeRecordReader.MaxByteArrayLength] } };
        Assert.Equal(SlimeRecordReader.MaxByteArrayLength, SlimeRecordReader.Read(SlimeRecordWriter.Write(at)).slimeMat1!.userTexturePng!.Length);
    }

    [Fact]
    public void A_string_over_the_limit_is_refused()
    {
        var d = new SlimeData { childObject = new string('s', SlimeRecordReader.MaxStringLength + 1) };
        var e = Fails(SlimeRecordWriter.Write(d));
        Assert.Contains("member 'childObject' holds 4097 characters, more than the limit of 4096", e.Message);
        d.childObject = new string('s', SlimeRecordReader.MaxStringLength);
        Assert.Equal(d.childObject, SlimeRecordReader.Read(SlimeRecordWriter.Write(d)).childObject);
    }

    [Fact]
    public void Bad_utf8_in_a_string_fails_cleanly()
    {
        var b = SlimeRecordWriter.Write(new SlimeData { childObject = "abc" });
        Fails(StreamPatch.ReplaceFirst(b, StreamPatch.Lps("abc"), [3, 0xC3, 0x28, 0xFF]));
    }

    [Fact]
    public void A_deeply_nested_stream_fails_cleanly()
    {
        // 200 000 records nested in place, each the only member of the one before.
        const int depth = 200_000;
        var s = StreamPatch.Begin();
        s.Byte(0x05); s.Int32(1); s.String("Deep"); s.Int32(1); s.String("next"); s.Byte(4); s.String("Deep"); s.Int32(2); s.Int32(2);
        for (int i = 0; i < depth; i++) { s.Byte(0x01); s.Int32(i + 3); s.Int32(1); }
        s.Byte(0x0A);
        s.Byte(0x0B);
        var e = Fails(s.ToArray());
        Assert.Contains("SlimeData", e.Message);
    }

    [Fact]
    public void A_cyclic_graph_of_other_classes_fails_cleanly()
    {
        // Two records that reference each other, as the root.
        var s = StreamPatch.Begin();
        s.Byte(0x05); s.Int32(1); s.String("Loop"); s.Int32(1); s.String("next"); s.Byte(4); s.String("Loop"); s.Int32(2); s.Int32(2);
        s.Bytes(StreamPatch.Ref(3));
        s.Byte(0x01); s.Int32(3); s.Int32(1); s.Bytes(StreamPatch.Ref(1));
        s.Byte(0x0B);
        Fails(s.ToArray());
    }

    [Fact]
    public void A_record_without_three_version_bytes_reads_as_version_0()
    {
        var logs = new List<(LogLevel, string)>();
        void L(LogLevel l, string m) => logs.Add((l, m));
        Log.Written += L;
        try
        {
            var d = SlimeRecordReader.Read(SlimeRecordWriter.Write(new SlimeData { version = null, hasLightData = true, lightType = LightType.Directional }));
            Assert.Null(d.version);
            Assert.Equal(LightType.Point, d.lightType);
            Assert.Contains((LogLevel.Info, "SlimeData version: 0.0.0"), logs);
            Assert.Contains((LogLevel.Error, "Illegal version: 0.0.0"), logs);
        }
        finally { Log.Written -= L; }
    }

    [Fact]
    public void A_flood_of_small_records_stays_within_the_allocation_bound()
    {
        // 150 000 unreferenced one-character strings after a real record (a megabyte of six-byte records).
        var s = new ByteSink(1 << 20);
        s.Bytes(Defaults.AsSpan(0, Defaults.Length - 1));
        for (int i = 0; i < 150_000; i++) { s.Byte(0x06); s.Int32(1000 + i); s.String("x"); }
        s.Byte(0x0B);
        var stream = s.ToArray();
        SlimeRecordReader.Read(stream, runAfterReadHook: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var d = SlimeRecordReader.Read(stream, runAfterReadHook: false);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(RecordDump.Of(new SlimeData()), RecordDump.Of(d));
        Assert.True(used < AllocationBound(stream.Length), $"{used} bytes for a stream of {stream.Length}");
    }

    [Fact]
    public void A_normal_read_allocates_a_small_multiple_of_the_stream()
    {
        SlimeRecordReader.Read(Filled);
        long before = GC.GetAllocatedBytesForCurrentThread();
        SlimeRecordReader.Read(Filled);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used < AllocationBound(Filled.Length), $"{used} bytes for a stream of {Filled.Length}");
    }
}
