namespace Gloop.Game.Shell;

/// <summary>A record holding one sound type.</summary>
public sealed class SoundTypeClass
{
    public SoundType soundType;
}
