/*
 * Writes a SlimeData record, reads it back and checks what the reader did on the way, using the
 * returned light type and the lines in the host's log.
 */
using Gloop.Engine;
using Gloop.Game.Records;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Records;

/// <summary>The after-read fix-up of a record: version log, illegal versions, point light before 1.5.0.</summary>
public class SlimeDataHookTests
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Versions below 1.4.0 are logged as illegal, yet the record is still returned. Below 1.5.0 a
    /// record with light data comes back with a Point light: 1.4.9 turns Spot into Point, while
    /// 1.5.0 keeps Directional.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 9, true, LightType.Directional, LightType.Point, true)]
    [InlineData(1, 4, 0, true, LightType.Directional, LightType.Point, false)]
    [InlineData(1, 4, 9, true, LightType.Spot, LightType.Point, false)]
    [InlineData(1, 4, 9, false, LightType.Directional, LightType.Directional, false)]
    [InlineData(1, 5, 0, true, LightType.Directional, LightType.Directional, false)]
    [InlineData(2, 0, 0, true, LightType.Spot, LightType.Spot, false)]
    [InlineData(0, 255, 255, false, LightType.Area, LightType.Area, true)]
    public void Version_rules(byte major, byte minor, byte patch, bool hasLight, LightType stored, LightType expected, bool illegal)
    {
        var d = new SlimeData { version = new[] { major, minor, patch }, hasLightData = hasLight, lightType = stored };
        var back = SlimeRecordReader.Read(SlimeRecordWriter.Write(d));
        Assert.Equal(expected, back.lightType);
        string text = $"{major}.{minor}.{patch}";
        Assert.Contains((LogLevel.Info, "SlimeData version: " + text), _host.LogLines);
        Assert.Equal(illegal, _host.LogLines.Contains((LogLevel.Error, "Illegal version: " + text)));
    }

    [Fact]
    public void The_hook_runs_once_per_read()
    {
        SlimeRecordReader.Read(SlimeRecordWriter.Write(new SlimeData()));
        // A second run of the hook would log the version line again and fail here.
        Assert.Single(_host.LogLines, l => l.text.StartsWith("SlimeData version: "));
    }
}
