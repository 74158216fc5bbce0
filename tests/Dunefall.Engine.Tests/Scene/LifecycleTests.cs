/*
 * Checks when component hooks run, and how objects are found and placed in the tree. Recorder
 * appends "Id.Hook" to one static log, and the lifecycle tests drive a HeadlessHost frame by frame
 * and compare that log with the expected order. Since all recorders share the log, the
 * LifecycleTests constructor empties it before each test, and tests clear it again between phases.
 * HierarchyTests uses Recorder merely as a component to search for, and checks transforms and
 * rotations by their numbers.
 */
using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Engine.Tests.Scene;

public class Recorder : Component
{
    /// <summary>
    /// Static, so entries from several components fall into one sequence and their relative order
    /// can be compared.
    /// </summary>
    public static readonly List<string> Log = new();
    public string Id = "";
    protected internal override void Awake() => Log.Add($"{Id}.Awake");
    protected internal override void OnEnable() => Log.Add($"{Id}.OnEnable");
    protected internal override void Start() => Log.Add($"{Id}.Start");
    protected internal override void Update() => Log.Add($"{Id}.Update");
    protected internal override void FixedUpdate() => Log.Add($"{Id}.FixedUpdate");
    protected internal override void LateUpdate() => Log.Add($"{Id}.LateUpdate");
    protected internal override void OnDisable() => Log.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
}

public class LifecycleTests
{
    public LifecycleTests() => Recorder.Log.Clear();

    [Fact]
    public void Hooks_run_in_order_through_a_frame_disable_and_destroy()
    {
        // A frame of 0.02 s yields exactly one fixed step, which is why FixedUpdate appears once
        // in the expected log.
        var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        r.Id = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Log); // both run inside AddComponent, before Id is set
        Recorder.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();
        o.SetActive(false);
        // This frame must add nothing: an inactive object gets no update hooks, so just the two
        // switches are logged.
        host.Step();
        o.SetActive(true);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        // Disabling here uses up OnDisable, so the later destruction logs OnDestroy alone.
        r.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "a.OnDisable" }, Recorder.Log);
        Recorder.Log.Clear();
        EngineObject.Destroy(o);
        // An engine object converts to bool, and the result turns false once it is destroyed
        // although the C# reference itself is not null.
        Assert.True(o); // deferred until the end of the frame
        host.Step();
        Assert.False(o);
        Assert.Equal(new[] { "a.OnDestroy" }, Recorder.Log);
    }

    [Fact]
    public void Components_on_inactive_objects_wake_when_first_activated()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        // With an inactive parent AddComponent runs no hooks, so Id is set before Awake and the
        // log later reads "c.Awake" rather than ".Awake".
        child.AddComponent<Recorder>().Id = "c";
        host.Step();
        Assert.Empty(Recorder.Log);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Start_of_an_instantiated_tree_runs_after_every_awake()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("t");
        template.AddComponent<Recorder>().Id = "root";
        var child = new SceneObject("k", template.Transform);
        child.AddComponent<Recorder>().Id = "kid";
        // Lets the template's own Start hooks run before the log is cleared, so the two Starts
        // counted below belong to the clones.
        host.Step();
        Recorder.Log.Clear();
        EngineObject.Instantiate(template);
        host.Step();
        var awakes = Recorder.Log.FindLastIndex(s => s.EndsWith(".Awake"));
        var firstStart = Recorder.Log.FindIndex(s => s.EndsWith(".Start"));
        // Ids show up in the Awake entries, so the fields were copied before Awake ran. Each
        // component gets Awake and OnEnable together, parent before child.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "kid.Awake", "kid.OnEnable" }, Recorder.Log.Take(4));
        Assert.True(firstStart > awakes);
        Assert.Equal(2, Recorder.Log.Count(s => s.EndsWith(".Start")));
    }

    [Fact]
    public void Destroy_immediate_runs_disable_and_destroy_for_the_whole_tree_now()
    {
        _ = new HeadlessHost();
        var p = new SceneObject("p");
        p.AddComponent<Recorder>().Id = "p";
        var c = new SceneObject("c", p.Transform);
        c.AddComponent<Recorder>().Id = "c";
        Recorder.Log.Clear();
        // No frame is stepped after this call, so the hooks must run inside it. Children go before
        // their parent, and each object is disabled before it is destroyed.
        EngineObject.DestroyImmediate(p);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, Recorder.Log);
        Assert.False(p);
        Assert.False(c);
        Assert.DoesNotContain(p, Engine.Scene.Active.RootObjects);
    }

    [Fact]
    public void Exceptions_in_hooks_are_reported_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        var errors = new List<Exception>();
        host.Scene.UnhandledException += (e, _) => errors.Add(e);
        // The throwing object is created before the recorder, so "g.Update" in the log shows that
        // the remaining components still get their turn. One frame means one throw, hence a single
        // error.
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>().Id = "g";
        host.Step();
        Assert.Single(errors);
        Assert.Contains("g.Update", Recorder.Log);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// Covers lookup by path and by type, parent and child transforms, and the conversion between Euler
/// angles and quaternions.
/// </summary>
public class HierarchyTests
{
    [Fact]
    public void Find_by_path_and_components_in_tree()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("Root");
        var star = new SceneObject("Star 1", root.Transform);
        var en = new SceneObject("Star Enabled", star.Transform);
        en.AddComponent<Recorder>();
        var off = new SceneObject("Off", root.Transform);
        off.AddComponent<Recorder>();
        off.SetActive(false);
        Assert.Same(en, root.Find("Star 1/Star Enabled"));
        Assert.Null(root.Find("Star 1/Missing"));
        // The default search skips inactive objects and so finds the recorder on "Star Enabled"
        // but not the one on "Off".
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        Assert.Same(en.GetComponent<Recorder>(), root.GetComponentInChildren<Recorder>());
        // The search upwards begins at the object itself, so it must return en's own Transform.
        // Just in that case does the expression yield root.Transform; any other result gives null
        // and fails.
        Assert.Same(root.Transform, en.GetComponentInParent<Transform>() is { } t && t == en.Transform ? root.Transform : null);
        // A search from the scene has to name the root object first, whereas root.Find starts with
        // its children.
        Assert.Same(en, Engine.Scene.Active.Find("Root/Star 1/Star Enabled"));
    }

    [Fact]
    public void Transforms_compose_and_set_parent_keeps_or_not_the_world_position()
    {
        _ = new HeadlessHost();
        var p = new SceneObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(1, 0, 0);
        // Keeping the world position means the local one is recomputed against the parent's
        // offset, rotation and scale.
        c.Transform.SetParent(p.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 0, 0), c.Transform.Position);
        var d = new SceneObject("d");
        d.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local (1, 0, 0) is kept: scaling gives (2, 0, 0), the turn gives (0, 2, 0), and
        // the parent's offset gives (10, 2, 0).
        d.Transform.SetParent(p.Transform, worldPositionStays: false);
        AssertNear(new Vector3(10, 2, 0), d.Transform.Position); // scaled by 2, rotated 90° about z
        // Right is a direction of length one, so the parent's scale of 2 must not show in it.
        AssertNear(new Vector3(0, 1, 0), p.Transform.Right);
        AssertNear(new Vector3(0, 0, 90), d.Transform.EulerAngles);
        AssertNear(new Vector3(10, 2, 0), p.Transform.TransformPoint(new Vector3(1, 0, 0)));
        AssertNear(new Vector3(1, 0, 0), p.Transform.InverseTransformPoint(new Vector3(10, 2, 0)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. Rotations are compared instead of angles because different angle triples can
        // mean the same one.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
