namespace Gloop.Game.Modes;

/// <summary>The classic slime list: the user's slimes in the order made, and the one to play next.</summary>
public sealed class UserSlimes
{
    public List<UserSlimeData> UserCreatedSlimes = new();
    public UserSlimeData? SelectedSlime;
}
