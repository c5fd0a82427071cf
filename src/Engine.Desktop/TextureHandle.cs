namespace Gloop.Engine.Desktop;

/// <summary>GPU copy of a texture; re-uploaded when the texture's version moves on.</summary>
sealed class TextureHandle
{
    public uint Id;
    public int Version = int.MinValue;
    public int Width, Height;
    public FilterMode Filter = (FilterMode)(-1);
    public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    /// <summary>Every texel of the uploaded picture is fully opaque.</summary>
    public bool Opaque;
}
