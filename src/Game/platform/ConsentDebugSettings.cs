namespace Gloop.Game.Platform;

/// <summary>Debug settings of a consent request (test mode only).</summary>
public sealed class ConsentDebugSettings
{
    public string DebugGeography = "disabled";
    public List<string> TestDeviceHashedIds = new();
}
