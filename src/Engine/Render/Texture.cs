namespace Gloop.Engine;

/// <summary>Any texture a material can draw with.</summary>
public abstract class Texture
{
    public string name = "";
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    /// <summary>Backend resource, owned by the backend.</summary>
    public object? gpuHandle;
}
