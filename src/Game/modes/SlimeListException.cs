namespace Gloop.Game.Modes;

/// <summary>The classic slime list could not be read; the operation that asked for it is abandoned.</summary>
public sealed class SlimeListException : Exception
{
    public SlimeListException(string message, Exception? inner = null) : base(message, inner) { }
}
