namespace Gloop.Game.Modes;

/// <summary>Kinds of the classic slimes: the kind decides the look and the squish. The integer values are the
/// numbers stored in the classic slime list, so they never change.</summary>
public enum SlimeType
{
    Classic = 0,
    Virus = 1,
    Organic = 2,
    Magical = 3,
    AlienSkin = 4,
    Shiny = 5,
    Depth = 6,
    Tissues = 7,
    Stony = 8,
    Abstract = 9,
    Flare = 10,
    Glitter = 11,
}
