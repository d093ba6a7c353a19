/*
 * Moves components from creation to removal while frames are ticked. When an object or component
 * goes live, Awake puts the component in the per-hook lists and Enable queues its Start, and Tick
 * then walks those queues and lists. Destroying only sets marks and fills queues. FlushDestroyed
 * later runs the last hooks and takes objects out of the hierarchy, leaving null slots that Tick
 * compacts once no hook list is being walked. Exceptions from component hooks are logged, so one
 * failing component does not end the frame.
 */
using Septet.Engine.Core;

namespace Septet.Engine.Hosting;

/// <summary>
/// Runs one game: owns the scene roots, the clock, the lifecycle of components and the frame order.
/// <see cref="Tick"/> does, in order: pending Starts; fixed steps (FixedUpdate, then fixed-step systems);
/// input systems; Update; timed sequences; animation systems; LateUpdate; deferred destruction and scene
/// loads; render systems; end-of-frame sequences.
/// </summary>
public sealed class GameLoop
{
    public const float FixedStep = 0.02f;
    /// <summary>
    /// Bounds the catch-up work after a stall: 1/3 s plus a leftover of less than one step gives at
    /// most 17 fixed steps in a frame.
    /// </summary>
    public const float MaxDelta = 1f / 3f;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _startQueue = [];
    /// <summary>
    /// Entries become null when a component retires, so the indexes RunHook is walking stay valid.
    /// Order is the order of Awake.
    /// </summary>
    private readonly List<Component?> _fixedUpdaters = [];
    private readonly List<Component?> _updaters = [];
    private readonly List<Component?> _lateUpdaters = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    /// <summary>
    /// At is a time on Clock.Now, so these delays count clamped game time, not real time.
    /// </summary>
    private readonly List<(SceneObject Obj, double At)> _delayedDestroys = [];
    /// <summary>
    /// Indexed by the numeric value of FrameStage, one list per stage. A new stage needs another
    /// list here.
    /// </summary>
    private readonly List<IFrameSystem>[] _systems = [[], [], [], [], []];
    private readonly Dictionary<Type, object> _services = [];
    /// <summary>
    /// Game time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private double _accumulator;
    private bool _hasNullSlots;

    public GameLoop()
    {
        Clock = new GameClock();
        // Needs the clock made just above, so the order of these two lines matters.
        Coroutines = new CoroutineRunner(Clock);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    /// <summary>The loop whose frame is running, or the one made most recently.</summary>
    public static GameLoop? Current { get; private set; }

    public GameClock Clock { get; }

    public CoroutineRunner Coroutines { get; }

    public SceneManager Scenes { get; }

    /// <summary>
    /// Throws on use until a host sets a real one, as EngineSystems.Install does.
    /// </summary>
    public IObjectInstantiator Instantiator { get; set; } = MissingInstantiator.Instance;

    /// <summary>True while FixedUpdate and fixed-step systems run.</summary>
    public bool InFixedStep { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Changes whenever what the renderers' draw list depends on may have changed: hierarchy and sibling order,
    /// activation, components added, enabled or destroyed, sorting orders.
    /// </summary>
    public int DrawListVersion { get; private set; }

    internal void DrawListChanged() => DrawListVersion++;

    /// <summary>Counts placement changes of any transform in this loop, so a system can tell a still frame at once.</summary>
    internal int TransformChanges { get; private set; }

    internal void TransformChanged() => TransformChanges++;

    /// <summary>How far this frame stands between the last fixed step and the next one, 0 to 1.</summary>
    public float FixedStepFraction => Math.Clamp((float)(_accumulator / FixedStep), 0f, 1f);

    public void MakeCurrent() => Current = this;

    public void AddSystem(FrameStage stage, IFrameSystem system) => _systems[(int)stage].Add(system);

    /// <summary>
    /// The key is the type argument, not the object's runtime type: a service stored under an
    /// interface is found only under that interface. Setting the same type again replaces the
    /// earlier one.
    /// </summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}.");

    /// <summary>Advances one frame by <paramref name="deltaTime"/> seconds (clamped to 1/3 s).</summary>
    public void Tick(float deltaTime)
    {
        // Time reads the current loop's clock, so with several loops each must become current
        // before its components run.
        MakeCurrent();
        var dt = Math.Clamp(deltaTime, 0f, MaxDelta);
        Clock.Advance(dt);

        RunStarts();

        _accumulator += dt;
        // The small tolerance lets a sum that rounding left just under 0.02 still count as a step.
        // With frames of 0.05 s, the first runs two steps and keeps 0.01, and the next has 0.06
        // and runs three.
        while (_accumulator + 1e-7 >= FixedStep)
        {
            _accumulator -= FixedStep;
            // While this is set, Time.DeltaTime returns the fixed step instead of the frame time.
            InFixedStep = true;
            RunHook(_fixedUpdaters, ComponentHooks.FixedUpdate);
            RunSystems(FrameStage.FixedStep, FixedStep);
            InFixedStep = false;
        }

        RunSystems(FrameStage.Input, dt);
        RunHook(_updaters, ComponentHooks.Update);
        Coroutines.RunFrame();
        RunSystems(FrameStage.Animation, dt);
        RunHook(_lateUpdaters, ComponentHooks.LateUpdate);

        // Runs before the flush, so an object whose delay ends this frame also leaves the
        // hierarchy this frame and is not drawn.
        ProcessDelayedDestroys();
        FlushDestroyed();
        Scenes.ProcessPending();
        // Safe for the indexes only here, after the last hook pass of the frame.
        CompactHookLists();

        RunSystems(FrameStage.BeforeRender, dt);
        RunSystems(FrameStage.Render, dt);
        Coroutines.RunEndOfFrame();
    }

    private void RunSystems(FrameStage stage, float dt)
    {
        var list = _systems[(int)stage];
        // The count is read again each round, so a system added to this stage while it runs still
        // gets its turn in this pass.
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Run(dt);
        }
    }

    private void RunStarts()
    {
        // Starts may create objects whose Starts also run before this frame's updates.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks below, so a component skipped for being inactive can be
            // queued again by Enable when it next goes live.
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not retried, and toggling the
            // component inside its own Start does not queue it again.
            c.Started = true;
            Guard(c, static x => x.Start(), "Start");
        }

        _startQueue.Clear();
    }

    private void RunHook(List<Component?> list, ComponentHooks hook)
    {
        // Fixed up front: components registered during this pass wait for the next one. If the
        // first of three updaters adds a fourth, the fourth is first updated in the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            // Checked at the moment of each call, so a component disabled by an earlier one in
            // this pass is skipped. UpdatePaused holds back Update alone; FixedUpdate and
            // LateUpdate go on.
            if (c == null || !c.Started || (hook == ComponentHooks.Update && c.UpdatePaused) || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case ComponentHooks.FixedUpdate:
                        c.FixedUpdate();
                        break;
                    case ComponentHooks.Update:
                        c.Update();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{hook} of {c} failed: {e}");
            }
        }
    }

    private static void Guard(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{name} of {c} failed: {e}");
        }
    }

    internal void OnComponentAdded(Component c)
    {
        // On an inactive object nothing happens yet; ActivateSubtree wakes the component when the
        // object becomes active.
        if (c.SceneObject.ActiveInHierarchy)
        {
            Awake(c);
            // Read after Awake, which may have disabled the component. A disabled component is
            // still awoken, but gets no OnEnable.
            if (c.IsActiveAndEnabled)
            {
                Enable(c);
            }
        }
    }

    internal void OnComponentLiveChanged(Component c, bool wasLive)
    {
        var obj = c.SceneObject;
        if (obj.Dormant || obj.IsTemplate || obj.IsDestroyed)
        {
            return;
        }

        // Compares with the state the caller saw before its change, so enabling a component on an
        // inactive object runs no hook.
        var live = c.IsActiveAndEnabled;
        if (live == wasLive)
        {
            return;
        }

        if (live)
        {
            Awake(c);
            Enable(c);
        }
        else
        {
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void ActivateSubtree(SceneObject obj)
    {
        // Also tested for each child, so an inactive child cuts off its whole branch.
        if (!obj.ActiveInHierarchy || obj.Dormant)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            Awake(c);
            if (c.IsActiveAndEnabled)
            {
                Enable(c);
            }
        }

        // This is the transform's own live list. Hooks may add or move children, which would make
        // a foreach throw, so it is walked by index.
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ActivateSubtree(children[i].SceneObject);
        }
    }

    internal void DeactivateSubtree(SceneObject obj) => DeactivateSubtree(obj, isRoot: true);

    private void DeactivateSubtree(SceneObject obj, bool isRoot)
    {
        // Below the object that was switched off, children that were already inactive saw nothing change.
        if (!isRoot && !obj.ActiveSelf)
        {
            return;
        }

        Coroutines.StopAll(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Live state can't be asked here because the object is already switched off. Enabled
            // and Awoken together pick out the components that were running.
            if (c.Enabled && c.Awoken && !c.IsDestroyed)
            {
                Guard(c, static x => x.OnDisable(), "OnDisable");
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DeactivateSubtree(children[i].SceneObject, isRoot: false);
        }
    }

    private void Awake(Component c)
    {
        if (c.Awoken)
        {
            return;
        }

        // Flag and registration come before the hook, so Awake runs once even if it throws or
        // causes another activation.
        c.Awoken = true;
        Register(c);
        Guard(c, static x => x.Awake(), "Awake");
    }

    private void Enable(Component c)
    {
        // Start is only queued, so OnEnable below runs first. A component without a Start hook
        // counts as started at once: enabled during Update, it can get LateUpdate in the same
        // frame, while one with Start waits for the next Tick.
        if (!c.Started && !c.StartQueued && (c.Hooks & ComponentHooks.Start) != 0)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        else if (!c.Started && (c.Hooks & ComponentHooks.Start) == 0)
        {
            c.Started = true;
        }

        Guard(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Register(Component c)
    {
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }

        if ((hooks & ComponentHooks.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((hooks & ComponentHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
    }

    internal void Destroy(SceneObject obj, float delay)
    {
        if (delay > 0f)
        {
            // Not marked yet, so the object lives on normally until then: at time 10 with a delay
            // of 0.5 it is destroyed in the first frame that reaches 10.5.
            _delayedDestroys.Add((obj, Clock.Now + delay));
            return;
        }

        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    internal void Destroy(Component c)
    {
        c.IsDestroyed = true;
        DrawListChanged();
        _componentDestroyQueue.Add(c);
    }

    /// <summary>
    /// Marks the whole subtree at once, so searches skip it before the flush. Only the top object
    /// is queued, since RetireSubtree walks down from it.
    /// </summary>
    private void MarkDestroyed(SceneObject obj)
    {
        DrawListChanged();
        obj.IsDestroyed = true;
        foreach (var c in obj.Components)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in obj.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void ProcessDelayedDestroys()
    {
        // Backwards, so removing an entry does not shift those still to be visited. Objects due in
        // the same frame are therefore destroyed latest request first.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (Clock.Now + 1e-6 >= at)
            {
                _delayedDestroys.RemoveAt(i);
                // It may have been destroyed in the meantime, directly or with a parent.
                if (!obj.IsDestroyed)
                {
                    Destroy(obj, 0f);
                }
            }
        }
    }

    /// <summary>Removes what was destroyed: OnDisable and OnDestroy, then the objects leave the hierarchy.</summary>
    internal void FlushDestroyed()
    {
        // Counts are read again each round, so components destroyed by hooks in this loop are
        // handled too. One destroyed by a hook in the object loop below stays queued for the next
        // flush.
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            Retire(c, c.SceneObject.ActiveInHierarchy);
            c.SceneObject.RemoveComponent(c);
        }

        _componentDestroyQueue.Clear();

        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            // Must come before detaching, because it climbs the parent chain. The parent also
            // stays reachable for the OnDisable and OnDestroy hooks.
            var wasActive = WasActive(obj);
            RetireSubtree(obj, wasActive);
            obj.Transform.DetachFromParent();
            Scenes.Forget(obj);
        }

        _destroyQueue.Clear();
    }

    private static bool WasActive(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private void RetireSubtree(SceneObject obj, bool parentActive)
    {
        // A child switched off under an active parent gets OnDestroy without OnDisable, as do all
        // objects below it.
        var active = parentActive && obj.ActiveSelf;
        Coroutines.StopAll(obj);
        foreach (var c in obj.Components)
        {
            Retire(c, active);
        }

        foreach (var child in obj.Transform.Children)
        {
            RetireSubtree(child.SceneObject, active);
        }
    }

    private void Retire(Component c, bool objectActive)
    {
        c.IsDestroyed = true;
        Coroutines.StopAll(c);
        Unregister(c);
        // A component that never had Awake gets no OnDestroy either.
        if (!c.Awoken)
        {
            return;
        }

        if (objectActive && c.Enabled)
        {
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }

        Guard(c, static x => x.OnDestroy(), "OnDestroy");
    }

    private void Unregister(Component c)
    {
        // Saves three linear searches for components that are in none of the lists.
        if ((c.Hooks & (ComponentHooks.FixedUpdate | ComponentHooks.Update | ComponentHooks.LateUpdate)) == 0)
        {
            return;
        }

        NullOut(_fixedUpdaters, c);
        NullOut(_updaters, c);
        NullOut(_lateUpdaters, c);
        _hasNullSlots = true;

        static void NullOut(List<Component?> list, Component c)
        {
            var i = list.IndexOf(c);
            if (i >= 0)
            {
                list[i] = null;
            }
        }
    }

    private void CompactHookLists()
    {
        if (!_hasNullSlots)
        {
            return;
        }

        _fixedUpdaters.RemoveAll(static c => c == null);
        _updaters.RemoveAll(static c => c == null);
        _lateUpdaters.RemoveAll(static c => c == null);
        _hasNullSlots = false;
    }

    internal void AddRoot(SceneObject obj)
    {
        // Templates stay out of the scene, and adding a root twice has no effect.
        if (!obj.IsTemplate && !_roots.Contains(obj))
        {
            _roots.Add(obj);
            DrawListChanged();
        }
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        DrawListChanged();
    }

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        // The index counts positions after the removal: with three roots, int.MaxValue clamps to
        // 2, the last place.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        DrawListChanged();
    }

    /// <summary>
    /// A copy, so callers can destroy or move roots while going through it.
    /// </summary>
    internal SceneObject[] RootsSnapshot() => [.. _roots];

    /// <summary>Depth-first search over live objects, roots in order.</summary>
    public SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        // The match function must not add, remove or reorder roots or children, since that would
        // break the enumeration.
        foreach (var root in _roots)
        {
            var found = Search(root);
            if (found != null)
            {
                return found;
            }
        }

        return null;

        SceneObject? Search(SceneObject obj)
        {
            if (obj.IsDestroyed)
            {
                return null;
            }

            // A parent is tested before its children, so the first match in hierarchy order wins.
            if (obj.ActiveInHierarchy && match(obj))
            {
                return obj;
            }

            foreach (var child in obj.Transform.Children)
            {
                var found = Search(child.SceneObject);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    private sealed class MissingInstantiator : IObjectInstantiator
    {
        public static readonly MissingInstantiator Instance = new();

        public SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays) =>
            throw new InvalidOperationException("This loop has no instantiator; create it through a host.");
    }
}
