namespace Gloop.Game.Shell;

/// <summary>The kinds of sound effects (inside <see cref="SoundTypeClass"/> as the field type).</summary>
public enum SoundType { Coins = 0, bubbleSound = 1, Click = 2, Dailogue = 3, particle = 4 }
