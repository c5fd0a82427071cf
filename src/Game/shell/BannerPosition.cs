/*
 * Gives the two banner placements, top and bottom, explicit numeric values.
 */
namespace Gloop.Game.Shell;

public enum BannerPosition { Top = 0, Bottom = 1 }
