namespace Gloop.Game.Content;

/// <summary>One generated picture: its asset name (registered as "Textures/" + name), size and what it shows.</summary>
public sealed record TextureInfo(string Name, int Width, int Height, string Look)
{
    /// <summary>The picture repeats seamlessly (all but the backdrop, which is drawn once and clamped).</summary>
    public bool Tiles => Name != SlimeTextures.Background;
}
