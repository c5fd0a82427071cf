using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Util;


namespace Gloop.Game.Decorations;

/// <summary>The slime's decorations: made from the slime's template at every lattice build, glued to the surface,
/// following it once a frame. Decorations are children of the slime object.</summary>
public sealed class SlimeDecorations
{
    /// <summary>Anchor draws per decoration before giving up on finding one in view.</summary>
    public const int MAX_ANCHOR_DRAWS = 1000;

    readonly Slimer _slime;
    readonly SlimeSheet _sheet;

    public List<ChildSlime>? children;
    public bool isChildCreationRunning;

    public SlimeDecorations(Slimer slime, SlimeSheet sheet)
    {
        _slime = slime;
        _sheet = sheet;
    }

    /// <summary>Replaces all decorations at once: copies of the slime's <c>childObject</c> as children of the slime,
    /// each drawn with a random entry of its <c>childMaterials</c> and glued to a random point of a lattice
    /// triangle whose anchor lies in the main camera's view.</summary>
    public void CreateAllChildObjects()
    {
        if (isChildCreationRunning)
        {
            Log.Warning("Can't run multiple child creations");
            return;
        }
        isChildCreationRunning = true;
        try
        {
            if (children != null)
            {
                foreach (var c in children) c.Destroy();
                children.Clear();
            }

            var template = _slime.childObject;
            if (template == null) return;
            var materials = _slime.childMaterials;
            if (materials == null || materials.Count == 0)
            {
                Log.Warning("Missing child material");
                return;
            }
            if (!HasSomethingToDraw(template))
            {
                Log.Warning($"Child template '{template.name}' has no mesh; the slime has no decorations");
                return;
            }
            int xmax = _sheet.xmax, ymax = _sheet.ymax;
            if (xmax < 4 || ymax < 3 || _sheet.origPos.Length != xmax * ymax || _sheet.newPos.Length != _sheet.origPos.Length) return;

            int count = Math.Max(0, Slimer.renderQuality == RenderQuality.High ? _slime.childCount : _slime.childCount / 3);
            if (children == null || children.Capacity < count) children = new List<ChildSlime>(count);
            bool warnedNoAnchor = false;
            var parent = _slime.transform;
            for (int i = 0; i < count; i++)
            {
                var go = GameObject.Instantiate(template, parent);
                // Library templates are kept hidden; their copies are shown.
                if (!go.activeSelf) go.SetActive(true);
                var r = go.GetComponentInChildren<Renderer>(includeInactive: true);
                var mat = materials[Rng.Range(0, materials.Count)];
                if (r != null) r.sharedMaterial = mat;

                int vertex = DrawChildAnchor(ref warnedNoAnchor);
                var child = new ChildSlime(go, vertex, xmax, _slime.childScale, _slime.allowChild3dRotation);
                child.Update(_sheet.newPos);
                children.Add(child);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Making the decorations failed");
        }
        finally
        {
            isChildCreationRunning = false;
        }
        Assets.UnloadUnusedAssets();
    }

    /// <summary>An anchor vertex (lower-left corner of a lattice cell, never on the border and never in a cell
    /// that reaches the right border column) whose rest position is in the main camera's view. When none is
    /// found in <see cref="MAX_ANCHOR_DRAWS"/> draws (the slime is out of view), any such vertex is taken.</summary>
    int DrawChildAnchor(ref bool warned)
    {
        int xmax = _sheet.xmax, ymax = _sheet.ymax;
        var t = _slime.transform;
        for (int k = 0; k < MAX_ANCHOR_DRAWS; k++)
        {
            int vertex = Rng.Range(1, xmax - 2) + Rng.Range(1, ymax - 1) * xmax;
            if (GameUtils.IsWorldVectorInScreen(t.TransformPoint(_sheet.origPos[vertex]))) return vertex;
        }
        if (!warned)
        {
            warned = true;
            Log.Warning($"No decoration anchor in view after {MAX_ANCHOR_DRAWS} draws; placing decorations anywhere on the slime");
        }
        return Rng.Range(1, xmax - 2) + Rng.Range(1, ymax - 1) * xmax;
    }

    /// <summary>The template (or one of its parts) draws something: a mesh renderer with a mesh or a sprite.</summary>
    static bool HasSomethingToDraw(GameObject template)
    {
        foreach (var r in template.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (r is MeshRenderer mr && mr.Mesh != null) return true;
            if (r is SpriteRenderer sr && sr.sprite != null) return true;
        }
        return false;
    }

    /// <summary>Once a frame: every decoration follows the surface.</summary>
    public void UpdateChildSlimes()
    {
        var list = children;
        if (list == null) return;
        try
        {
            var pos = _sheet.newPos;
            for (int i = 0; i < list.Count; i++) list[i].Update(pos);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Moving the decorations failed");
        }
    }
}
