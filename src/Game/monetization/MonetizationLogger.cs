namespace Gloop.Game.Monetization;

/// <summary>The monetization layer's log: lines go to the app's log (console and log file) with a fixed prefix.</summary>
public static class MonetizationLogger
{
    const string Prefix = "[Monetization] ";
    public static void Log(string message) => Engine.Log.Info(Prefix + message);
    public static void LogWarning(string message) => Engine.Log.Warning(Prefix + message);
    public static void LogError(string message) => Engine.Log.Error(Prefix + message);
    /// <summary>Logs the message alone as an error (the exception's details stay out of the line, as on the phone).</summary>
    public static void LogException(string message, Exception? e) => Engine.Log.Error(Prefix + message);
}
