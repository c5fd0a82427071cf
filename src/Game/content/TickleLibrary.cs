using System.Numerics;
using Gloop.Game.Modes;
using static Gloop.Game.Content.Palette;

namespace Gloop.Game.Content;

/// <summary>The eight tickle slimes (numbers 200 to 207, tickle slime 0 to 7): shape, feel, look and sound of each.
/// Softer slimes (low bounce speed) sway slowly and far; stiff ones (high bounce speed, high damping) snap back.</summary>
public static class TickleLibrary
{
    /// <summary>What makes one tickle slime; the settings go into a <see cref="Slime"/>.</summary>
    public sealed record Entry(string Name, string Shape, TickleTextures.Look Look, int Voice,
        float BounceSpeed, float Stiffness, float Pressure, float Elevation, float Follow, float MaxFollow, float Aoe, float Sum,
        bool Controllable, float Glossiness, Quaternion Tilt);

    static Quaternion Tilt(float x, float y, float z) => Mathf.Euler(x, y, z);

    /// <summary>
    /// Order matters twice: Build returns slimes in this order, and each entry's Voice is a
    /// separate index into TickleSounds.Voices that does not follow when entries are moved. Blue
    /// Drop, for example, is result 4 and also names voice 4. The two entries that are not
    /// controllable, Lime Cube and Caramel Flan, also have Follow and MaxFollow at 0.
    /// </summary>
    public static IReadOnlyList<Entry> Entries { get; } = new Entry[]
    {
        new("Berry Blob", TickleShapes.Blob,
            new("Strawberry", Hex(0xE8325A), Hex(0xFF9DB4), TickleTextures.Motif.Bubbles, Hex(0xFFE6EE), Hex(0xFFF6E8), Hex(0xFFC2D4), 201),
            0, 26f, 2.6f, 2.2f, 0.13f, 0.02f, 0.08f, 2f, 0.6f, true, 0.9f, Quaternion.Identity),
        new("Lime Cube", TickleShapes.Cube,
            new("Lime", Hex(0x4DBA2A), Hex(0xC8F58A), TickleTextures.Motif.Sugar, Hex(0xEAFBE0), Hex(0xFFFBE6), Hex(0xCFEFB0), 202),
            1, 70f, 6.5f, 2.6f, 0.14f, 0f, 0f, 2f, 0.5f, false, 0.85f, Tilt(-22f, 32f, 0f)),
        new("Lemon Star", TickleShapes.Star,
            new("Lemon", Hex(0xF2B705), Hex(0xFFF18A), TickleTextures.Motif.Glitter, Hex(0xFFF7D6), Hex(0xE9F0FF), Hex(0xFFE58A), 203),
            2, 40f, 3.8f, 2.0f, 0.14f, 0.02f, 0.08f, 2f, 0.5f, true, 0.9f, Quaternion.Identity),
        new("Cherry Heart", TickleShapes.Heart,
            new("Cherry", Hex(0xD9214A), Hex(0xFF7FA8), TickleTextures.Motif.Hearts, Hex(0xFFE3EC), Hex(0xF3E6FF), Hex(0xFFB8CC), 204),
            3, 30f, 2.2f, 2.2f, 0.13f, 0.03f, 0.1f, 2f, 0.6f, true, 0.92f, Quaternion.Identity),
        new("Blue Drop", TickleShapes.Drop,
            new("Blue", Hex(0x1E7BE0), Hex(0x8FD8FF), TickleTextures.Motif.Droplets, Hex(0xE2F3FF), Hex(0xEFE6FF), Hex(0xB8E2FF), 205),
            4, 18f, 1.8f, 1.8f, 0.12f, 0.03f, 0.1f, 2f, 0.7f, true, 0.95f, Quaternion.Identity),
        new("Caramel Flan", TickleShapes.Pudding,
            new("Caramel", Hex(0xF0B53A), Hex(0xFFE49A), TickleTextures.Motif.Caramel, Hex(0xFFF1DC), Hex(0xFFE8EE), Hex(0xFFD9A8), 206),
            5, 55f, 3.2f, 2.4f, 0.15f, 0f, 0f, 2f, 0.6f, false, 0.8f, Tilt(-12f, 0f, 0f)),
        new("Grape Bean", TickleShapes.Bean,
            new("Grape", Hex(0x7B2FD0), Hex(0xD2A4FF), TickleTextures.Motif.Speckles, Hex(0xF0E6FF), Hex(0xE6F7FF), Hex(0xD9C2FF), 207),
            6, 60f, 7f, 2.4f, 0.15f, 0.01f, 0.05f, 2f, 0.5f, true, 0.88f, Tilt(0f, 0f, 12f)),
        new("Cloud Puff", TickleShapes.Cloud,
            new("Marshmallow", Hex(0xF3A6D8), Hex(0xFFF0FA), TickleTextures.Motif.Fluff, Hex(0xE3F1FF), Hex(0xFFEAF6), Hex(0xFFFFFF), 208),
            7, 14f, 3.5f, 1.6f, 0.1f, 0.02f, 0.06f, 1.5f, 0.9f, true, 0.45f, Quaternion.Identity),
    };

    /// <summary>Makes every tickle slime: meshes, pictures and materials here, and the sounds from
    /// <paramref name="sound"/> (by clip name; null leaves a slime silent).</summary>
    public static Slime[] Build(Func<string, AudioClip?> sound)
    {
        // The pictures are made when a tickle slime is first shown (or its icon drawn), not with the scene.
        var looks = new (Texture2D jelly, Texture2D back)[Entries.Count];
        for (int i = 0; i < Entries.Count; i++)
        {
            var look = Entries[i].Look;
            looks[i] = (Lazy("Tickle " + look.Name, TickleTextures.Size, TickleTextures.Size, () => TickleTextures.Jelly(look)),
                Lazy("Tickle Backdrop " + look.Name, 256, 512, () => TickleTextures.Backdrop(look)));
        }
        var result = new Slime[Entries.Count];
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            var voice = TickleSounds.Voices[e.Voice];
            var mat = JellyMaterial(e, looks[i].jelly);
            var back = new Material("Unlit/Texture", "Tickle Backdrop " + e.Name);
            back.SetTexture("_MainTex", looks[i].back);
            result[i] = new Slime
            {
                name = e.Name,
                icon = looks[i].jelly,
                material = mat,
                bounceSpeed = e.BounceSpeed,
                stiffness = e.Stiffness,
                pressure = e.Pressure,
                targetElevation = e.Elevation,
                follow = e.Follow,
                maxFollow = e.MaxFollow,
                aoe = e.Aoe,
                sum = e.Sum,
                loop = sound(TickleSounds.LoopName(voice)),
                release = sound(TickleSounds.ReleaseName(voice)),
                mesh = Shaped(e),
                backdrop = back,
                controllable = e.Controllable,
            };
        }
        return result;
    }

    /// <summary>A texture whose pixels <paramref name="make"/> paints when they are first needed (and again after an
    /// unload); the painted texture's pixels are taken over, not copied.</summary>
    static Texture2D Lazy(string name, int width, int height, Func<Texture2D> make)
    {
        var t = Texture2D.Deferred(width, height, mipmaps: true, () => make().RawArray);
        t.name = name;
        t.wrapMode = TextureWrapMode.Clamp;
        t.filterMode = FilterMode.Trilinear;
        return t;
    }

    /// <summary>The lit, glossy material of a tickle slime with its picture.</summary>
    public static Material JellyMaterial(Entry e, Texture2D picture)
    {
        var mat = new Material(SlimeMaterialLibrary.Shader, "Tickle " + e.Name) { color = Color.white };
        mat.SetTexture("_MainTex", picture);
        // The same value goes to both properties, so they stay equal; it runs from 0.45 for Cloud
        // Puff to 0.95 for Blue Drop.
        mat.SetFloat("_Glossiness", e.Glossiness);
        mat.SetFloat("_Shininess", e.Glossiness);
        mat.SetFloat("_RimPower", 2.4f);
        mat.SetColor("_RimColor", new Color(1f, 1f, 1f, 0.45f));
        return mat;
    }

    /// <summary>The shape with the entry's tilt baked in (so that the body's own space stays the view's).</summary>
    public static Mesh Shaped(Entry e)
    {
        // The tilt below changes this mesh in place, so Create has to return one that nobody else
        // uses; a shared mesh would be turned again on each call.
        var m = TickleShapes.Create(e.Shape);
        // Five of the eight entries leave here with the normals, tangents and bounds that Create
        // gave them.
        if (e.Tilt == Quaternion.Identity) return m;
        var v = m.vertices;
        for (int k = 0; k < v.Length; k++) v[k] = Vector3.Transform(v[k], e.Tilt);
        m.SetVertices(v);
        // The old normals, tangents and bounds belong to the unturned shape. Normals come before
        // tangents, which are worked out from them.
        m.RecalculateNormals();
        m.RecalculateTangents();
        m.RecalculateBounds();
        return m;
    }
}
