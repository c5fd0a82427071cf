using System.Numerics;

namespace Gloop.Game.Modes;

/// <summary>A soft shadow of a body on the backdrop behind it: a wide faint one a little below and to the right (the
/// light comes from the upper left) and a darker, narrower one where the body's bottom meets the backdrop. Both take
/// the place and size of the body's mesh every frame, so they follow it as it squishes and wobbles, and they hide
/// with it.</summary>
public sealed class ContactShadow : Behaviour
{
    public MeshFilter? body;
    /// <summary>The shadows' depth: just in front of the backdrop.</summary>
    public float depth = 3.5f;
    public Transform? wide, contact;

    /// <summary>The wide shadow's offset and size as shares of the body's size.</summary>
    public static readonly Vector2 WideOffset = new(0.06f, -0.1f), WideSize = new(1.12f, 1.0f);
    /// <summary>The contact shadow's size as shares of the body's size; it sits on the body's lowest point.</summary>
    public static readonly Vector2 ContactSize = new(0.8f, 0.22f);

    protected override void LateUpdate()
    {
        var mesh = body?.sharedMesh;
        bool shown = body != null && mesh != null && body.gameObject.activeInHierarchy;
        if (wide != null && wide.gameObject.activeSelf != shown) wide.gameObject.SetActive(shown);
        if (contact != null && contact.gameObject.activeSelf != shown) contact.gameObject.SetActive(shown);
        if (!shown) return;
        var b = mesh!.bounds;
        var t = body!.transform;
        var scale = t.lossyScale;
        var centre = t.TransformPoint(b.center);
        var size = new Vector2(b.size.X * MathF.Abs(scale.X), b.size.Y * MathF.Abs(scale.Y));
        float bottom = centre.Y - size.Y / 2;
        if (wide != null)
        {
            wide.position = new Vector3(centre.X + WideOffset.X * size.X, centre.Y + WideOffset.Y * size.Y, depth);
            wide.localScale = new Vector3(WideSize.X * size.X, WideSize.Y * size.Y, 1f);
        }
        if (contact != null)
        {
            contact.position = new Vector3(centre.X + 0.03f * size.X, bottom + 0.04f * size.Y, depth - 0.01f);
            contact.localScale = new Vector3(ContactSize.X * size.X, ContactSize.Y * size.Y, 1f);
        }
    }
}
