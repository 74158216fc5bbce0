using System.Reflection;

namespace Dunefall.Engine;

/// <summary>A system the scene steps once per physics step (the physics world).</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and delivers its callbacks.</summary>
    void Step(float dt);
}

/// <summary>A system the scene ticks at a fixed point of every frame.</summary>
public interface IFrameSystem
{
    void Tick(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// The set of objects that run together, and the frame loop that drives them:
/// input systems → fixed steps at 50 Hz (FixedUpdate, physics step with callbacks, after-fixed waits) →
/// Start of new components → Update → routines and delayed calls → tweens → LateUpdate → end-of-frame waits →
/// deferred destroys.
/// </summary>
public sealed class Scene
{
    private static Scene? active;

    // set while a thread builds into a scene of its own (content loaded beside the window opening)
    [ThreadStatic] private static Scene? threadActive;

    /// <summary>
    /// The scene new objects go into and static helpers act on; inside <see cref="ActiveOnThisThread"/>, the scope's
    /// scene, on that thread only.
    /// </summary>
    public static Scene Active
    {
        get => threadActive ?? (active ??= new Scene());
        set
        {
            if (threadActive is not null) threadActive = value;
            else active = value;
        }
    }

    /// <summary>
    /// Makes <paramref name="scene"/> the active scene of the calling thread alone until the scope is disposed, so a
    /// worker can build objects while other threads keep theirs.
    /// </summary>
    public static ThreadScope ActiveOnThisThread(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var scope = new ThreadScope(threadActive);
        threadActive = scene;
        return scope;
    }

    /// <summary>Gives the thread back the active scene it had before <see cref="ActiveOnThisThread"/>.</summary>
    public readonly struct ThreadScope : IDisposable
    {
        private readonly Scene? previous;
        internal ThreadScope(Scene? previous) => this.previous = previous;
        public void Dispose() => threadActive = previous;
    }

    private readonly List<SceneObject> roots = new();
    private readonly UpdateList updaters = new(c => c.updateSlot, (c, s) => c.updateSlot = s);
    private readonly UpdateList fixedUpdaters = new(c => c.fixedSlot, (c, s) => c.fixedSlot = s);
    private readonly UpdateList lateUpdaters = new(c => c.lateSlot, (c, s) => c.lateSlot = s);
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<Coroutine> routines = new();
    private readonly List<Coroutine> routineBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<DelayedCallEntry> delayed = new();
    private readonly List<DelayedCallEntry> delayedBatch = new();
    private readonly List<IFrameSystem> inputSystems = new();
    private readonly List<IFrameSystem> tweenSystems = new();
    private float fixedAccumulator;
    private int building;

    private record struct DelayedCallEntry(float Time, Action Action, Component? Owner);

    /// <summary>Creates an empty scene and resets game time.</summary>
    public Scene() { }

    /// <summary>Makes a fresh scene active and resets time; used by hosts and tests.</summary>
    public static Scene CreateActive()
    {
        Time.Reset();
        active = new Scene();
        return active;
    }

    /// <summary>The physics world stepped in the fixed phase.</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>Rethrow exceptions from hooks instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Raised for every exception caught from a hook, routine or delayed call.</summary>
    public event Action<Exception, object?>? UnhandledException;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Adds a system ticked right after input, before the fixed steps (pointer routing).</summary>
    public void AddInputSystem(IFrameSystem system) { if (!inputSystems.Contains(system)) inputSystems.Add(system); }

    /// <summary>Adds a system ticked after routines, before late updates (tweens).</summary>
    public void AddTweenSystem(IFrameSystem system) { if (!tweenSystems.Contains(system)) tweenSystems.Add(system); }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in tweenSystems) if (s is T t) return t;
        foreach (var s in inputSystems) if (s is T t) return t;
        return Physics as T;
    }

    // ---------------------------------------------------------------- frame loop

    /// <summary>Runs one frame of <paramref name="frameTime"/> unscaled seconds.</summary>
    public void Tick(float frameTime)
    {
        if (frameTime < 0) frameTime = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = frameTime;
        float dt = frameTime * Time.TimeScale;
        Time.DeltaTime = dt;
        Time.RealTimeSinceStart += frameTime;
        Time.TimeSinceStart += dt;

        foreach (var s in inputSystems) SafeTick(s, dt, frameTime);

        RunStarts();
        fixedAccumulator += dt;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedStep - 1e-6f)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0; // drop what a slow frame cannot catch up
                break;
            }
            fixedAccumulator -= Time.FixedStep;
            steps++;
            FixedStep();
        }
        Time.DeltaTime = dt;

        RunStarts();
        updaters.ForEach(static c => { if (c.started) c.Update(); }, this);
        RunRoutines(endOfFrame: false, afterFixed: false);
        RunDelayedCalls();
        foreach (var s in tweenSystems) SafeTick(s, dt, frameTime);
        lateUpdaters.ForEach(static c => { if (c.started) c.LateUpdate(); }, this);
        RunRoutines(endOfFrame: true, afterFixed: false);
        FlushDestroys();
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        Time.DeltaTime = Time.FixedStep;
        try
        {
            fixedUpdaters.ForEach(static c => { if (c.started) c.FixedUpdate(); }, this);
            if (Physics is not null)
            {
                try { Physics.Step(Time.FixedStep); }
                catch (Exception e) { ReportException(e, Physics); }
            }
            RunRoutines(endOfFrame: false, afterFixed: true);
        }
        finally { Time.InFixedStep = false; }
    }

    private void SafeTick(IFrameSystem s, float dt, float unscaled)
    {
        try { s.Tick(dt, unscaled); }
        catch (Exception e) { ReportException(e, s); }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            c.startQueued = false;
            if (c.started || c.IsDestroyed) continue;
            if (!c.live) continue; // started when it becomes live
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { ReportException(e, c); }
        }
        startBatch.Clear();
    }

    internal void StartRoutine(Coroutine co)
    {
        if (co.Step()) routines.Add(co);
    }

    private void RunRoutines(bool endOfFrame, bool afterFixed)
    {
        if (routines.Count == 0) return;
        routineBatch.Clear();
        routineBatch.AddRange(routines);
        foreach (var co in routineBatch)
        {
            if (co.IsFinished) continue;
            bool due = endOfFrame ? co.endOfFrame : afterFixed ? co.afterFixed : co.Ready();
            if (!due) continue;
            co.Step();
        }
        routineBatch.Clear();
        routines.RemoveAll(static r => r.IsFinished);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void DelayedCall(float delay, Action action, Component? owner = null)
    {
        delayed.Add(new DelayedCallEntry(Time.TimeSinceStart + Math.Max(0, delay), action, owner));
    }

    internal void CancelDelayedCalls(Component owner) => delayed.RemoveAll(d => d.Owner == owner);

    private void RunDelayedCalls()
    {
        if (delayed.Count == 0) return;
        delayedBatch.Clear();
        float now = Time.TimeSinceStart + 1e-6f;
        for (int i = 0; i < delayed.Count; i++)
            if (delayed[i].Time <= now) delayedBatch.Add(delayed[i]);
        if (delayedBatch.Count == 0) return;
        delayed.RemoveAll(d => d.Time <= now);
        foreach (var d in delayedBatch)
        {
            if (d.Owner is not null && (d.Owner.IsDestroyed || d.Owner.owner is null)) continue;
            try { d.Action(); }
            catch (Exception e) { ReportException(e, d.Owner); }
        }
        delayedBatch.Clear();
    }

    internal void ReportException(Exception e, object? context)
    {
        if (RethrowExceptions) throw new TargetInvocationException(e);
        Log.Exception(e, context);
        UnhandledException?.Invoke(e, context);
    }

    // ---------------------------------------------------------------- hierarchy

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal bool Building => building > 0;

    internal void BeginBuild() => building++;
    internal void EndBuild() => building--;

    internal void ObjectCreated(SceneObject o) { }

    internal void ComponentAdded(Component c)
    {
        if (building > 0) return;
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Runs Awake (once) and OnEnable for a component whose object is active.</summary>
    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception e) { ReportException(e, c); }
            if (c.IsDestroyed || c.owner is null || !c.SceneObject.ActiveInHierarchy) return;
        }
        RefreshLive(c);
    }

    /// <summary>Brings a component's live state in line with its enabled flag and its object.</summary>
    internal void RefreshLive(Component c)
    {
        if (c is Transform || c.owner is null) return;
        bool shouldLive = c.Enabled && c.awoken && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
        if (!c.awoken && c.Enabled && c.SceneObject.ActiveInHierarchy && building == 0)
        {
            Activate(c);
            return;
        }
        if (shouldLive == c.live) return;
        c.live = shouldLive;
        var plan = HookPlan.For(c.GetType());
        if (shouldLive)
        {
            if (plan.Update) updaters.Add(c);
            if (plan.FixedUpdate) fixedUpdaters.Add(c);
            if (plan.LateUpdate) lateUpdaters.Add(c);
            if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
            try { c.OnEnable(); }
            catch (Exception e) { ReportException(e, c); }
        }
        else
        {
            updaters.Remove(c);
            fixedUpdaters.Remove(c);
            lateUpdaters.Remove(c);
            try { c.OnDisable(); }
            catch (Exception e) { ReportException(e, c); }
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="o"/> and runs enable and disable hooks.</summary>
    internal void RefreshActive(SceneObject o)
    {
        bool now = o.ComputeActive();
        if (now == o.ActiveInHierarchy && !now) return;
        if (now == o.ActiveInHierarchy)
        {
            return;
        }
        if (now) ActivateTree(o); else DeactivateTree(o);
    }

    private void ActivateTree(SceneObject o)
    {
        if (!o.ComputeActive() || o.IsDestroyed) return;
        o.SetActiveInHierarchy(true);
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.awoken) Activate(c); else RefreshLive(c);
            if (!o.ActiveInHierarchy) return; // a hook deactivated it again
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
            ActivateTree(children[i].SceneObject);
    }

    private void DeactivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        o.SetActiveInHierarchy(false);
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.StopAllCoroutines();
            RefreshLive(c);
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
            DeactivateTree(children[i].SceneObject);
    }

    /// <summary>Runs the lifecycle of a freshly built tree (after Instantiate).</summary>
    internal void ActivateBuilt(SceneObject root)
    {
        root.SetActiveInHierarchy(false);
        MarkInactive(root);
        if (root.ComputeActive()) ActivateTree(root);
    }

    private static void MarkInactive(SceneObject o)
    {
        o.SetActiveInHierarchy(false);
        foreach (var c in o.Transform.children) MarkInactive(c.SceneObject);
    }

    // ---------------------------------------------------------------- destroy

    internal void QueueDestroy(EngineObject o)
    {
        if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
    }

    /// <summary>Runs the destroys queued in this frame.</summary>
    public void FlushDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) EngineObject.DestroyImmediate(o);
        }
    }

    internal void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // children first, like a tree coming down
        foreach (var child in o.Transform.children.ToArray())
            DestroyObject(child.SceneObject);
        bool wasActive = o.ActiveInHierarchy;
        o.SetActiveInHierarchy(false);
        foreach (var c in o.ComponentList.ToArray())
        {
            if (c is Transform) continue;
            c.StopAllCoroutines();
            if (wasActive) RefreshLive(c);
            DestroyComponentHooks(c);
        }
        o.Transform.DetachFromParent();
        RemoveRoot(o);
        o.MarkDestroyedFlag();
        o.Transform.MarkDestroyed();
    }

    internal void DestroyComponent(Component c)
    {
        c.StopAllCoroutines();
        if (c.live)
        {
            c.live = false;
            updaters.Remove(c);
            fixedUpdaters.Remove(c);
            lateUpdaters.Remove(c);
            try { c.OnDisable(); }
            catch (Exception e) { ReportException(e, c); }
        }
        DestroyComponentHooks(c);
    }

    private void DestroyComponentHooks(Component c)
    {
        CancelDelayedCalls(c);
        bool awoken = c.awoken;
        c.MarkDestroyed();
        updaters.Remove(c);
        fixedUpdaters.Remove(c);
        lateUpdaters.Remove(c);
        if (awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportException(e, c); }
        }
    }

    /// <summary>Destroys every object of the scene now.</summary>
    public void Clear()
    {
        foreach (var r in roots.ToArray()) DestroyObject(r);
        roots.Clear();
        routines.Clear();
        delayed.Clear();
        destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- finding

    /// <summary>First active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindTag(r, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindTag(c.SceneObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in roots) CollectTag(r, tag, list);
        return list;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) list.Add(o);
        foreach (var c in o.Transform.children) CollectTag(c.SceneObject, tag, list);
    }

    /// <summary>Finds a root object, or an object by path from a root ("Root/Child").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName || !r.ActiveInHierarchy) continue;
            if (slash < 0) return r;
            var f = r.Find(path[(slash + 1)..]);
            if (f is not null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Calls <paramref name="visit"/> on every object of the scene, depth first.</summary>
    public void ForEachObject(Action<SceneObject> visit, bool includeInactive = true)
    {
        foreach (var r in roots.ToArray()) Visit(r, visit, includeInactive);
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        visit(o);
        foreach (var c in o.Transform.children) Visit(c.SceneObject, visit, includeInactive);
    }

    /// <summary>Number of live components receiving Update (for diagnostics).</summary>
    public int UpdateCount => updaters.Count;
}

/// <summary>Which update hooks a component type overrides, so idle components cost nothing per frame.</summary>
internal sealed class HookPlan
{
    private static readonly Dictionary<Type, HookPlan> cache = new();
    public bool Update, FixedUpdate, LateUpdate;

    public static HookPlan For(Type t)
    {
        if (cache.TryGetValue(t, out var p)) return p;
        p = new HookPlan
        {
            Update = Overrides(t, nameof(Component.Update)),
            FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
            LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
        };
        cache[t] = p;
        return p;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
