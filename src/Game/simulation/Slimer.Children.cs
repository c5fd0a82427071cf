using Gloop.Engine;

namespace Gloop.Game;

// Decorations: made from a template at every Init, glued to the surface.
public sealed partial class Slimer
{
    /// <summary>Anchor draws per decoration before giving up on finding one in view.</summary>
    public const int MAX_ANCHOR_DRAWS = 1000;

    /// <summary>Replaces all decorations at once: copies of <see cref="childObject"/> as children of the slime,
    /// each drawn with a random entry of <see cref="childMaterials"/> and glued to a random point of a lattice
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

            var template = childObject;
            if (template == null) return;
            if (childMaterials == null || childMaterials.Count == 0)
            {
                Log.Warning("Missing child material");
                return;
            }
            if (!HasSomethingToDraw(template))
            {
                Log.Warning($"Child template '{template.name}' has no mesh; the slime has no decorations");
                return;
            }
            if (xmax < 4 || ymax < 3 || origPos.Length != xmax * ymax || newPos.Length != origPos.Length) return;

            int count = Math.Max(0, renderQuality == RenderQuality.High ? childCount : childCount / 3);
            if (children == null || children.Capacity < count) children = new List<ChildSlime>(count);
            bool warnedNoAnchor = false;
            for (int i = 0; i < count; i++)
            {
                var go = GameObject.Instantiate(template, transform);
                // Library templates are kept hidden; their copies are shown.
                if (!go.activeSelf) go.SetActive(true);
                var r = go.GetComponentInChildren<Renderer>(includeInactive: true);
                var mat = childMaterials[Rng.Range(0, childMaterials.Count)];
                if (r != null) r.sharedMaterial = mat;

                int vertex = DrawChildAnchor(ref warnedNoAnchor);
                var child = new ChildSlime(go, vertex, xmax, childScale, allowChild3dRotation);
                child.Update(newPos);
                children.Add(child);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Making the decorations failed: {e.Message}");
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
        for (int k = 0; k < MAX_ANCHOR_DRAWS; k++)
        {
            int vertex = Rng.Range(1, xmax - 2) + Rng.Range(1, ymax - 1) * xmax;
            if (GameUtils.IsWorldVectorInScreen(transform.TransformPoint(origPos[vertex]))) return vertex;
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

    /// <summary>Step 13: every decoration follows the surface.</summary>
    public void UpdateChildSlimes()
    {
        var list = children;
        if (list == null) return;
        try
        {
            var pos = newPos;
            for (int i = 0; i < list.Count; i++) list[i].Update(pos);
        }
        catch (Exception e)
        {
            Log.Error($"Moving the decorations failed: {e.Message}");
        }
    }
}
