namespace Gloop.Engine;

public enum LoopType
{
    /// <summary>Every loop runs from the start to the end again.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards (a loop count of 2 goes there and back).</summary>
    Yoyo,
}
