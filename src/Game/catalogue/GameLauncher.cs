namespace Gloop.Game.Catalogue;

/// <summary>Which slime view the slime scene shows before the chosen slime starts.</summary>
public enum GameLauncher
{
    None = 0,
    SuperSlime = 1,
    TickleSlime = 2,
}
