namespace Gloop.Game.Storage;

/// <summary>A slime file (or the record stream inside it) that cannot be read: too short, too large, damaged,
/// of another shape than a slime record, or over one of the reader's limits. The message says what was wrong;
/// the inner exception, when there is one, is the decoder's own report.</summary>
public sealed class SlimeFileException : Exception
{
    public SlimeFileException(string message) : base(message) { }
    public SlimeFileException(string message, Exception inner) : base(message, inner) { }
}
