using System.Numerics;
using Gloop.Game.Content;

namespace Gloop.Game.Modes;

/// <summary>Drops glossy sweets from the top of the view. They fall, bounce off the jelly (a controllable jelly
/// is dented where a sweet hits it) and off each other, and are removed once they leave the view below or after
/// <see cref="lifetime"/> seconds. At most <see cref="maxSweets"/> are in the air.</summary>
public sealed class SweetDropper : Behaviour
{
    public Camera? view;
    public float radius = 0.42f;
    public float lifetime = 8f;
    public int maxSweets = 12;
    public int perPress = 3;

    static readonly Color[] Colours =
    {
        new(1f, 0.42f, 0.62f), new(0.45f, 0.78f, 1f), new(1f, 0.85f, 0.35f), new(0.55f, 0.9f, 0.5f), new(0.78f, 0.55f, 1f), new(1f, 0.6f, 0.35f),
    };

    readonly List<(GameObject go, float born)> _sweets = new();
    Mesh? _ball;
    Material?[] _materials = Array.Empty<Material?>();
    int _next;

    /// <summary>The sweets in the air.</summary>
    public int count => _sweets.Count;

    /// <summary>Drops <see cref="perPress"/> sweets (the button).</summary>
    public void DropMany()
    {
        for (int i = 0; i < perPress; i++) Drop();
    }

    /// <summary>Drops one sweet at a random place along the top of the view.</summary>
    public GameObject? Drop()
    {
        var cam = view ?? Camera.main;
        if (cam == null) return null;
        if (_sweets.Count >= maxSweets) Remove(0);
        _ball ??= TickleShapes.Ball(radius);
        if (_materials.Length == 0)
        {
            _materials = new Material?[Colours.Length];
            for (int k = 0; k < Colours.Length; k++)
            {
                var m = new Material(SlimeMaterialLibrary.Shader, "Sweet " + k) { color = Colours[k] };
                m.SetFloat("_Glossiness", 0.95f);
                m.SetColor("_RimColor", new Color(1, 1, 1, 0.5f));
                _materials[k] = m;
            }
        }
        float h = cam.orthographicSize, w = h * cam.aspect;
        var c = cam.transform.position;
        var go = new GameObject("Sweet");
        go.transform.SetParent(transform, false);
        go.transform.position = new Vector3(c.X + Rng.Range(-w * 0.7f, w * 0.7f), c.Y + h + radius * 2, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = _ball;
        go.AddComponent<MeshRenderer>().sharedMaterial = _materials[_next++ % _materials.Length];
        go.AddComponent<SphereCollider>().radius = radius;
        var body = go.AddComponent<Rigidbody>();
        body.bounciness = 0.55f;
        body.drag = 0.2f;
        body.velocity = new Vector3(Rng.Range(-0.5f, 0.5f), -1f, 0);
        _sweets.Add((go, Time.time));
        return go;
    }

    protected override void Update()
    {
        var cam = view ?? Camera.main;
        float bottom = cam == null ? -20f : cam.transform.position.Y - cam.orthographicSize - radius * 3;
        for (int i = _sweets.Count - 1; i >= 0; i--)
        {
            var (go, born) = _sweets[i];
            if (go.IsDestroyed || go.transform.position.Y < bottom || Time.time - born > lifetime) Remove(i);
        }
    }

    protected override void OnDisable()
    {
        for (int i = _sweets.Count - 1; i >= 0; i--) Remove(i);
    }

    void Remove(int i)
    {
        var go = _sweets[i].go;
        _sweets.RemoveAt(i);
        if (!go.IsDestroyed) GameObject.Destroy(go);
    }
}
