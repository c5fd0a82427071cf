/*
 * Holds the drawing settings of a surface as plain data that a backend can read. Common values are
 * fields, and the rest sit in dictionaries keyed by property name, one for each value type. The
 * names "_Color" and "_MainTex" are routed to the color and mainTexture fields, so both ways of
 * access see the same value. Setters accept any name without checking it against the shader.
 */
using System.Numerics;

namespace Gloop.Engine;

/// <summary>How a surface is drawn: a shader by name, colour, main texture with offset and scale,
/// named float/colour/texture properties and keywords.</summary>
public sealed class Material
{
    public string name;
    /// <summary>Shader name: "Gloop/Slime" (lit), "Unlit/Texture", "Unlit/Color", "Sprites/Default", ...</summary>
    public string shader;
    public Color color = Color.white;
    public Texture? mainTexture;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>
    /// Graphics draws lower queues first and uses this same 2000 for a renderer without a material.
    /// </summary>
    public int renderQueue = 2000;
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Texture?> _textures = new();
    readonly HashSet<string> _keywords = new();

    public Material(string shader, string name = "Material") { this.shader = shader; this.name = name; }

    /// <summary>A private copy: same shader and values.</summary>
    public Material(Material src)
    {
        name = src.name; shader = src.shader; color = src.color; mainTexture = src.mainTexture;
        mainTextureOffset = src.mainTextureOffset; mainTextureScale = src.mainTextureScale; renderQueue = src.renderQueue;
        // Entries are copied into this material's own dictionaries, so later sets on one don't
        // reach the other. Textures are copied by reference and stay shared.
        foreach (var kv in src._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in src._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in src._textures) _textures[kv.Key] = kv.Value;
        foreach (var k in src._keywords) _keywords.Add(k);
    }

    /// <summary>
    /// The two field-backed names always exist, even when mainTexture is null. Keywords don't count
    /// as properties.
    /// </summary>
    public bool HasProperty(string n) => n is "_Color" or "_MainTex" || _floats.ContainsKey(n) || _colors.ContainsKey(n) || _textures.ContainsKey(n);

    public void SetFloat(string n, float v) => _floats[n] = v;
    /// <summary>
    /// A missing name reads as 0, the same as a stored 0; TryGetFloat tells them apart.
    /// </summary>
    public float GetFloat(string n) => _floats.TryGetValue(n, out var v) ? v : 0f;
    public bool TryGetFloat(string n, out float v) => _floats.TryGetValue(n, out v);

    public void SetColor(string n, Color c) { if (n == "_Color") color = c; else _colors[n] = c; }
    public Color GetColor(string n) => n == "_Color" ? color : _colors.TryGetValue(n, out var c) ? c : Color.clear;

    /// <summary>
    /// Setting null keeps the key, so HasProperty still returns true for that name.
    /// </summary>
    public void SetTexture(string n, Texture? t) { if (n == "_MainTex") mainTexture = t; else _textures[n] = t; }
    public Texture? GetTexture(string n) => n == "_MainTex" ? mainTexture : _textures.TryGetValue(n, out var t) ? t : null;

    public void EnableKeyword(string k) => _keywords.Add(k);
    public void DisableKeyword(string k) => _keywords.Remove(k);
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => _keywords;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    /// <summary>
    /// Views of the live dictionaries, which lack "_Color" and "_MainTex"; read those from the
    /// fields.
    /// </summary>
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public override string ToString() => $"Material({name}, {shader})";
}
