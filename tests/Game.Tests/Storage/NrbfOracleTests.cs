/*
 * Feeds a table of named SlimeData graphs through SlimeRecordWriter and SlimeRecordReader and
 * checks the results against BinaryFormatter, reached through Oracle. Each theory receives a case
 * name and builds its graph from GraphCases. Stream comparisons end in AssertSameBytes, while
 * value comparisons set the RecordDump of two records side by side. One further fact looks at the
 * type and library names inside a written stream.
 */
using System.Text;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Storage;

/// <summary>Our writer against the reference formatter: identical bytes for a table of graphs, and each side
/// reads the other's stream with every value equal.</summary>
public class NrbfOracleTests
{
    /// <summary>
    /// Hands out only the keys, so a new entry in GraphCases joins the four theories by itself.
    /// </summary>
    public static TheoryData<string> Cases() => new(GraphCases.Keys);

    /// <summary>
    /// Factories, so a graph is built when a test asks for it. The null runs sit on both sides of a
    /// format border: NRBF has one record for a single null, one with a one-byte count for runs up
    /// to 255, and one with a four-byte count from 256 up.
    /// </summary>
    static readonly Dictionary<string, Func<SlimeData>> GraphCases = new()
    {
        ["defaults"] = () => new SlimeData(),
        ["filled"] = () => SampleRecords.Filled(),
        ["nulls in every reference member"] = SampleRecords.Nulls,
        ["empty child material array"] = () => SampleRecords.WithChildren(),
        ["child materials: one null entry"] = () => SampleRecords.WithChildren(SampleRecords.Run(0, 1, 0)),
        ["child materials: 1, 2 and 255 nulls in a row"] = () => SampleRecords.WithChildren(SampleRecords.Run(1, 2, 255)),
        ["child materials: 256 nulls in a row"] = () => SampleRecords.WithChildren(SampleRecords.Run(0, 256, 0)),
        ["child materials: 257 and 700 nulls"] = () => SampleRecords.WithChildren(SampleRecords.Run(257, 0, 700)),
        ["child materials: only nulls"] = () => SampleRecords.WithChildren(new MaterialData?[3]),
        ["child materials: one null"] = () => SampleRecords.WithChildren(new MaterialData?[1]),
        ["child materials: 255 nulls only"] = () => SampleRecords.WithChildren(new MaterialData?[255]),
        ["shared instances"] = SampleRecords.Shared,
        ["non-ASCII strings"] = SampleRecords.NonAscii,
        ["PNG in userTexturePng"] = () => SampleRecords.Filled(SampleRecords.Png()),
        ["empty strings everywhere"] = () =>
        {
            var d = SampleRecords.Filled();
            d.childObject = "";
            // The chained assignment puts one string instance in all these members, so the case
            // covers sharing as well as emptiness.
            foreach (var m in new[] { d.slimeMat1!, d.slimeMat2! }) m.name = m.mainTx = m.normalTx = m.detailAlbedoTx = m.metallicTx = "";
            return d;
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writer_gives_the_reference_formatters_bytes(string name)
    {
        var graph = GraphCases[name]();
        byte[] ours = SlimeRecordWriter.Write(graph);
        byte[] theirs = Oracle.Serialize(Oracle.ToOracle(graph));
        AssertSameBytes(theirs, ours);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Our_reader_reads_the_reference_stream_with_every_value_equal(string name)
    {
        var graph = GraphCases[name]();
        byte[] theirs = Oracle.Serialize(Oracle.ToOracle(graph));
        // With the hook off, the dump shows what the stream held and nothing done to the record
        // afterwards.
        var back = SlimeRecordReader.Read(theirs, runAfterReadHook: false);
        Assert.Equal(RecordDump.Of(graph), RecordDump.Of(back));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reference_reader_reads_our_stream_with_every_value_equal(string name)
    {
        var graph = GraphCases[name]();
        byte[] ours = SlimeRecordWriter.Write(graph);
        // FromOracle makes a new record object for each reference, so this test speaks for values;
        // sharing is covered by the byte comparisons.
        var back = Oracle.FromOracle(Oracle.Deserialize(ours));
        Assert.Equal(RecordDump.Of(graph), RecordDump.Of(back));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reading_and_writing_again_gives_the_same_bytes(string name)
    {
        // Sharing survives our reader, so a record read from a file writes back to the very same stream.
        byte[] first = SlimeRecordWriter.Write(GraphCases[name]());
        byte[] again = SlimeRecordWriter.Write(SlimeRecordReader.Read(first, runAfterReadHook: false));
        AssertSameBytes(first, again);
    }

    [Fact]
    public void The_stream_names_our_classes_in_one_library_of_our_own()
    {
        byte[] ours = SlimeRecordWriter.Write(SampleRecords.Filled());
        // Names are stored as UTF-8 text between binary fields, so decoding the whole stream
        // leaves them searchable even though other bytes turn into garbage.
        string text = Encoding.UTF8.GetString(ours);
        Assert.Contains("GloopSlimes, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", text);
        foreach (var n in new[] { "SlimeData+SlimeType", "SerializableColor", "SerializableVector3", "SerializableQuaternion",
                     "AudioSourceData", "MaterialData[]", "FlipProtectionLevel", "LightType" })
            Assert.Contains(n, text);
        // A namespace of the game or engine in the stream would be part of a type name the
        // reference library does not have.
        Assert.DoesNotContain("Gloop.Game", text);
        Assert.DoesNotContain("Gloop.Engine", text);
    }

    internal static void AssertSameBytes(byte[] expected, byte[] actual)
    {
        int n = Math.Min(expected.Length, actual.Length);
        int at = 0;
        while (at < n && expected[at] == actual[at]) at++;
        // Equal content up to the shorter length is not enough: a stream that is a prefix of the
        // other fails here, at byte n.
        if (at == n && expected.Length == actual.Length) return;
        // Shows up to 48 bytes starting 16 before the difference: a mismatch at byte 100 prints 84
        // to 131. As from never exceeds the shorter length, the count in Hex cannot be negative.
        int from = Math.Max(0, at - 16);
        string Hex(byte[] b) => Convert.ToHexString(b, from, Math.Min(48, b.Length - from));
        Assert.Fail($"Streams differ at byte {at} (lengths {expected.Length} and {actual.Length}).\n" +
                    $"expected from {from}: {Hex(expected)}\nactual   from {from}: {Hex(actual)}");
    }
}
