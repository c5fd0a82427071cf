namespace Gloop.Game.Modes;

/// <summary>The two material layers of a classic slime: slot 0 the decoration layer, slot 1 the slime body. The
/// renderer draws the body first and the decoration over it (both cover the same mesh, and the later of two
/// equal-depth draws wins), so its own material order is the reverse of the slots.</summary>
public static class ClassicLayers
{
    public const int DecorationSlot = 0, BodySlot = 1;

    public static void Set(MeshRenderer r, Material? decoration, Material? body) => r.sharedMaterials = new[] { body, decoration };

    public static Material? Get(MeshRenderer? r, int slot)
    {
        if (r == null) return null;
        var m = r.sharedMaterials;
        int i = slot == BodySlot ? 0 : 1;
        return i < m.Length ? m[i] : null;
    }

    public static void Put(MeshRenderer r, int slot, Material? mat)
    {
        var m = r.sharedMaterials;
        if (m.Length < 2) { var n = new Material?[2]; m.CopyTo(n, 0); m = n; }
        else m = (Material?[])m.Clone();
        m[slot == BodySlot ? 0 : 1] = mat;
        r.sharedMaterials = m;
    }

    /// <summary>The slots in slot order (decoration, body).</summary>
    public static Material?[] Slots(MeshRenderer? r) => new[] { Get(r, DecorationSlot), Get(r, BodySlot) };
}
