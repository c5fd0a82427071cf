namespace Gloop.Engine;

/// <summary>A cluster of a drawn line: the UTF-16 range [<see cref="Start"/>, <see cref="End"/>) it shows, where it
/// lies from the line's left edge (<see cref="X0"/> &lt;= <see cref="X1"/>, in the units of the font size), and
/// whether it runs right to left.</summary>
public readonly record struct TextCluster(int Start, int End, float X0, float X1, bool RightToLeft);
