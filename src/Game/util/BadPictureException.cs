namespace Gloop.Game.Util;

/// <summary>A picture or slime file from outside that this app does not take; the message says why, for the user.</summary>
public sealed class BadPictureException : Exception
{
    public BadPictureException(string message) : base(message) { }
}
