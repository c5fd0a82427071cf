/*
 * Checks what GameObject.Instantiate copies, shares or redirects, using Holder as a component with
 * one field for each kind of value. A test builds a template, changes its state, instantiates it
 * and compares the copy with the template, often changing one afterwards to show that the other
 * stays put. References to objects inside the template must lead into the copy, while outside
 * objects and assets stay the same instances. Activity, enabled flags, button listeners and
 * renderer materials get tests of their own.
 */
namespace Gloop.Engine.Tests;

/// <summary>
/// The fields are the test data: inner and outer references, a shared asset, containers, a
/// delegate, a readonly list and a field marked as not serialized. A new kind of field to be copied
/// needs a member here and a check in the first test.
/// </summary>
public class Holder : Behaviour
{
    public int number;
    public string label = "";
    public GameObject? ownChild;
    public Holder? sibling;
    public GameObject? outside;
    public Material? material;
    public List<Transform> parts = new();
    public float[] values = Array.Empty<float>();
    public Dictionary<string, GameObject> byName = new();
    public Action? callback;
    public readonly List<int> readonlyList = new();
    [NonSerialized] public int cache = -1;
    /// <summary>
    /// An ordinary field, so its value is copied as well; a copy starts from the template's count
    /// before its own Awake adds to it.
    /// </summary>
    public int awakeCount;
    public void Ping() => number++;
    protected internal override void Awake() => awakeCount++;
}

public class InstantiateTests
{
    [Fact]
    public void ACopyIsDeepWithFieldValuesAndInnerReferencesRemapped()
    {
        var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var mat = new Material("Unlit/Color");
        var root = new GameObject("Template");
        root.layer = 5;
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new(1, 2, 3);
        var h = root.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        h.number = 7; h.label = "seven"; h.ownChild = child; h.sibling = hc; h.outside = outside; h.material = mat;
        h.parts.Add(child.transform); h.values = new[] { 1f, 2f };
        h.byName["c"] = child;
        // A delegate holds its target object, here h; copied as it stands, it would raise the
        // template's number.
        h.callback = h.Ping;
        h.readonlyList.Add(42);
        // Differs from the initial −1 so that a copied value could be told from a fresh one.
        h.cache = 99;
        // Closes a circle, since h.sibling already points to hc; copying has to cope with two
        // components that refer to each other.
        hc.sibling = h;

        var copy = GameObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.transform.GetChild(0).gameObject;
        var cc = copyChild.GetComponent<Holder>()!;

        // Only the root's name gets the suffix; the child keeps its own.
        Assert.Equal("Template(Clone)", copy.name);
        Assert.Equal("Child", copyChild.name);
        Assert.NotEqual(root.id, copy.id);
        Assert.NotEqual(child.id, copyChild.id);
        Assert.Equal(5, copy.layer);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copyChild.transform.localPosition);
        Assert.Equal(7, ch.number);
        Assert.Equal("seven", ch.label);
        Assert.Same(copyChild, ch.ownChild);       // inner references point into the copy
        Assert.Same(cc, ch.sibling);
        Assert.Same(ch, cc.sibling);
        Assert.Same(outside, ch.outside);          // outside ones are kept
        Assert.Same(mat, ch.material);             // assets are shared
        // A new list alone is not enough: its elements must be redirected too, as must the values
        // of the dictionary.
        Assert.NotSame(h.parts, ch.parts);
        Assert.Same(copyChild.transform, ch.parts[0]);
        Assert.NotSame(h.values, ch.values);
        Assert.Equal(h.values, ch.values);
        Assert.Same(copyChild, ch.byName["c"]);
        Assert.Equal(new[] { 42 }, ch.readonlyList);
        Assert.NotSame(h.readonlyList, ch.readonlyList);
        Assert.Equal(-1, ch.cache);                // [NonSerialized] keeps its initial value
        ch.callback!();                            // the delegate is bound to the copy
        // 7 was copied and the copy's Ping made it 8, while the template still has 7.
        Assert.Equal(8, ch.number);
        Assert.Equal(7, h.number);
        Assert.Equal(h.awakeCount + 1, ch.awakeCount); // the copy got its own creation call after its fields were copied
        // Changing the copy leaves the template alone.
        ch.values[0] = 9;
        Assert.Equal(1f, h.values[0]);
    }

    [Fact]
    public void ACopyUnderAParentAndInactivePartsStayInactive()
    {
        var host = new HeadlessHost();
        var template = new GameObject("Row");
        var hiddenChild = new GameObject("Hidden");
        hiddenChild.transform.SetParent(template.transform, false);
        // Hidden before the component is added, so the template's Awake has not run and its copied
        // count is 0.
        hiddenChild.SetActive(false);
        var hh = hiddenChild.AddComponent<Holder>();
        var list = new GameObject("List");
        var copy = GameObject.Instantiate(template, list.transform);
        Assert.Same(list.transform, copy.transform.parent);
        var copiedHidden = copy.transform.GetChild(0).gameObject;
        Assert.False(copiedHidden.activeSelf);
        // Being instantiated must not wake a component on an inactive object; Awake waits for the
        // first activation, which then counts exactly once.
        Assert.Equal(0, copiedHidden.GetComponent<Holder>()!.awakeCount);
        copiedHidden.SetActive(true);
        Assert.Equal(1, copiedHidden.GetComponent<Holder>()!.awakeCount);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCopyAndDisabledComponentsStayDisabled()
    {
        var host = new HeadlessHost();
        var template = new GameObject("T");
        var h = template.AddComponent<Holder>();
        // The component flag and the object's active flag are separate: both must be copied, and
        // activating the copy must not switch the component back on.
        h.enabled = false;
        template.SetActive(false);
        var copy = GameObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        copy.SetActive(true);
        Assert.False(copy.GetComponent<Holder>()!.enabled);
    }

    [Fact]
    public void UiTemplatesCopyTheirRectangleAndButtonListenersMoveToTheCopy()
    {
        var host = new HeadlessHost();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var row = GameObject.CreateUI("Row", canvas.transform);
        row.rectTransform!.Place(new(0.5f, 1), new(300, 80), new(0, -50));
        row.AddComponent<Image>();
        var holder = row.AddComponent<Holder>();
        var button = row.AddComponent<Button>();
        // The listener is bound to the template's holder; in the copy it must call the copy's
        // holder instead, so a click there leaves the template's number at 0.
        button.onClick.AddListener(holder.Ping);
        var copy = GameObject.Instantiate(row, canvas.transform);
        var cr = copy.rectTransform!;
        Assert.Equal(new System.Numerics.Vector2(300, 80), cr.sizeDelta);
        Assert.Equal(new System.Numerics.Vector2(0, -50), cr.anchoredPosition);
        copy.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, copy.GetComponent<Holder>()!.number);
        Assert.Equal(0, holder.number);
        // Adding to the copy's event must not reach the template, whose count stays at 1; a shared
        // listener list would show 2.
        copy.GetComponent<Button>()!.onClick.AddListener(() => { });
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    [Fact]
    public void ACopysRendererMaterialDoesNotChangeTheTemplates()
    {
        var host = new HeadlessHost();
        var t = new GameObject("T");
        var r = t.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Unlit/Color");
        r.material!.color = Color.red; // the template owns a private copy now
        var copy = GameObject.Instantiate(t).GetComponent<MeshRenderer>()!;
        // The template already has its private material when it is copied. If the copy took that
        // material over as its own, this line would turn the template blue as well.
        copy.material!.color = Color.blue;
        Assert.Equal(Color.red, r.material!.color);
    }
}
