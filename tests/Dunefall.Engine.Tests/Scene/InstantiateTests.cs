/*
 * Checks what EngineObject.Instantiate copies, shares or leaves out. Wiring has one member for
 * each case, and the main test fills them on a small tree root/a/b plus one object outside it,
 * clones the tree, and compares the members of the two Wiring components. References into the tree
 * must point at the matching clone, while references out of it stay as they are. The second test
 * starts from a component instead of an object.
 */
using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Engine.Tests.Scene;

/// <summary>
/// A plain class, not an engine object: the clone gets its own instance, and the Marker inside it
/// is remapped like a direct reference.
/// </summary>
[Serializable]
public class Limit
{
    public float Value;
    public SceneObject? Marker;
}

public class Wiring : Component
{
    public SceneObject? Target;
    public Transform? Anchor;
    public Wiring? Peer;
    public List<SceneObject> Items = new();
    public Transform[] Points = Array.Empty<Transform>();
    public SceneObject? Outside;
    public Limit Limit = new();
    public List<Limit> Limits = new();
    public float Speed;
    public int[] Numbers = Array.Empty<int>();
    /// <summary>
    /// The attribute makes this private field part of the copy; runtimeCounter lacks it, so the
    /// clone has 0 there although the source holds 9.
    /// </summary>
    [SerializeField] private int hidden;
    private int runtimeCounter;
    public int Hidden { get => hidden; set => hidden = value; }
    public int RuntimeCounter { get => runtimeCounter; set => runtimeCounter = value; }
    public Dictionary<string, int> Cache = new();
    public string Label { get; set; } = "";
}

public class InstantiateTests
{
    [Fact]
    public void Internal_references_are_remapped_and_external_kept()
    {
        _ = new HeadlessHost();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        // An inactive object must still be cloned, keep its inactive state and stay reachable
        // through Find.
        b.SetActive(false);
        var w = root.AddComponent<Wiring>();
        var w2 = b.AddComponent<Wiring>();
        // Items mixes both kinds of reference, so remapping has to decide per element: a and b
        // become their clones, outside stays the same object.
        w.Target = b; w.Anchor = a.Transform; w.Peer = w2; w.Items = new() { a, b, outside };
        w.Points = new[] { root.Transform, b.Transform }; w.Outside = outside;
        w.Limit = new Limit { Value = 2.5f, Marker = a };
        w.Limits = new() { new Limit { Value = 1, Marker = b } };
        w.Speed = 3; w.Numbers = new[] { 1, 2 }; w.Hidden = 7; w.RuntimeCounter = 9; w.Label = "x";
        w.Cache["k"] = 1;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);

        var parent = new SceneObject("parent");
        var copy = EngineObject.Instantiate(root, parent.Transform);
        var cw = copy.GetComponent<Wiring>()!;
        // The path starts below the object searched, so the changed name "root(Clone)" plays no
        // part in it.
        var ca = copy.Find("a")!;
        var cb = copy.Find("a/b")!;

        Assert.NotSame(root, copy);
        Assert.Equal("root(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.False(cb.ActiveSelf);
        Assert.Same(cb, cw.Target);
        Assert.Same(ca.Transform, cw.Anchor);
        Assert.Same(cb.GetComponent<Wiring>(), cw.Peer);
        Assert.Equal(new[] { ca, cb, outside }, cw.Items);
        // A list shared with the source would let a change to one object show up in the other, so
        // the container must be new as well.
        Assert.NotSame(w.Items, cw.Items);
        Assert.Equal(new[] { copy.Transform, cb.Transform }, cw.Points);
        Assert.Same(outside, cw.Outside);
        Assert.NotSame(w.Limit, cw.Limit);
        Assert.Equal(2.5f, cw.Limit.Value);
        Assert.Same(ca, cw.Limit.Marker);
        Assert.Same(cb, cw.Limits[0].Marker);
        Assert.Equal(3, cw.Speed);
        Assert.Equal(new[] { 1, 2 }, cw.Numbers);
        Assert.NotSame(w.Numbers, cw.Numbers);
        Assert.Equal(7, cw.Hidden);
        Assert.Equal(0, cw.RuntimeCounter);
        Assert.Equal("x", cw.Label);
        Assert.Empty(cw.Cache); // runtime caches start fresh
        // the original is untouched
        Assert.Same(b, w.Target);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var w = child.AddComponent<Wiring>();
        // The object that owns the component is cloned along with it. No parent is passed, so the
        // copy becomes a root although its source sits under "root".
        var copy = EngineObject.Instantiate(w);
        Assert.NotSame(w, copy);
        Assert.Equal("child(Clone)", copy.SceneObject.Name);
        Assert.Null(copy.Transform.Parent);
    }
}
