using System.Runtime.Serialization;

namespace Gloop.Game.Records;

// The fix-up that runs on a record read from a slime file, once all its stored members are in place.
public sealed partial class SlimeData
{
    /// <summary>After-read fix-up: logs the record's version, logs records older than 1.4.0 as illegal (they are
    /// still used), and gives records older than 1.5.0 that have light data a point light, whose intensity rule
    /// those records were made for. The slime file reader calls it after mapping the stream.</summary>
    public void OnDeserializingMethod()
    {
        // A record without three version bytes counts as version 0.0.0 (the file reader refuses such records).
        byte[] v = version is { Length: >= 3 } ? version : new byte[3];
        string text = SlimeStorageVersion.VerToStr(v);
        Log.Info("SlimeData version: " + text);
        int number = SlimeStorageVersion.VerToNum(v);
        if (number < SlimeStorageVersion.VerToNum(1, 4, 0)) Log.Error("Illegal version: " + text);
        if (number < SlimeStorageVersion.VerToNum(1, 5, 0) && hasLightData) lightType = LightType.Point;
    }

    /// <summary>The same fix-up, in the form a serialization framework calls.</summary>
    public void OnDeserializingMethod(StreamingContext context) => OnDeserializingMethod();
}
