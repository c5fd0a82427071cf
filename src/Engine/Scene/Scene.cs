/*
 * Holds the ordered root list that SceneManager walks to search and to unload, and that objects
 * join when they are created.
 */
namespace Gloop.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.Where(r => !r.destroyed).ToArray();
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);
    /// <summary>
    /// The index counts after the removal: moving A to 5 in A, B, C clamps to 2 and gives B, C, A.
    /// </summary>
    internal void SetRootIndex(GameObject go, int i) { roots.Remove(go); roots.Insert(Math.Clamp(i, 0, roots.Count), go); }

    public override string ToString() => $"Scene({name}, {buildIndex})";
}
