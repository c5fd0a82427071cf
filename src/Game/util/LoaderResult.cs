using System.Text;

namespace Gloop.Game.Util;

/// <summary>Outcome of <see cref="GameUtils.ReadFromFile"/>: the file's bytes, the same bytes as UTF-8 text,
/// and an error text that is empty on success.</summary>
public sealed class LoaderResult
{
    public string url = "";
    public byte[] bytes = Array.Empty<byte>();
    public string error = "";
    string? _text;
    public string text => _text ??= Encoding.UTF8.GetString(bytes);
    public bool isDone => true;
}
