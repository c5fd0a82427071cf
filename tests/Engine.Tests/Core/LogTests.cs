using Gloop.Engine;

namespace Gloop.Engine.Tests;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Debug, true)]
    public void Debug_lines_reach_the_file_only_when_its_level_asks_for_them(LogLevel fileLevel, bool written)
    {
        string path = Path.Combine(Path.GetTempPath(), "gloop-log-" + Guid.NewGuid().ToString("N") + ".txt");
        var old = Log.FileLevel;
        bool console = Log.ToConsole;
        try
        {
            Log.ToConsole = false;
            Log.FileLevel = fileLevel;
            Log.OpenFile(path);
            Log.Debug("a developer detail");
            Log.Info("a line for everyone");
            Log.CloseFile();
            var text = File.ReadAllText(path);
            Assert.Contains("[INFO] a line for everyone", text);
            Assert.Equal(written, text.Contains("[DEBUG] a developer detail"));
        }
        finally { Log.FileLevel = old; Log.ToConsole = console; Log.CloseFile(); File.Delete(path); }
    }
}
