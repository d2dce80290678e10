/*
 * Runs the game: it keeps the scenes, calls the hooks of their components and moves time on.
 * Elements come in through Attach, OnActiveChanged, ComponentAdded or a scene builder, and their
 * created and enabled hooks run as they wake, while the started hook waits for the next Tick. Tick
 * then goes through starts, fixed steps, layout, input, frame hooks and routines, and ends with
 * queued destruction and any scene change. The shared lists only grow while a frame loops over
 * them by index, and are swept at set points. Nothing is locked, so calls belong on one thread.
 */
using System.Collections;
using System.Numerics;

namespace Orvanel.Engine;

/// <summary>
/// The engine: element lifecycle, the frame loop, routines, scenes and pointer input. One runs at a time
/// (<see cref="Current"/>); the desktop program and the headless host each drive one.
/// </summary>
public sealed class Runtime
{
    static Runtime? current;
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running.");
    public static bool HasCurrent => current != null;

    readonly Dictionary<string, Action<Scene>> sceneBuilders = new();
    /// <summary>
    /// Components in the order they were registered, hidden ones included. Destroyed ones stay
    /// until EndOfFrame sweeps them, so loops over this list must test for them.
    /// </summary>
    readonly List<Component> live = new();
    /// <summary>
    /// Components whose started hook has not run; one that is not enabled waits here until it is.
    /// </summary>
    readonly List<Component> startQueue = new();
    readonly List<Routine> routines = new();
    readonly List<Element> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    string? pendingScene;
    /// <summary>
    /// While either is set, OpenScene and Quit only note the request, and whoever set the flag
    /// carries it out later.
    /// </summary>
    bool inTick, loading;
    bool liveDirty;

    public Runtime(string assetsRoot)
    {
        Assets = new AssetStore(assetsRoot);
        Persistent = new Scene("Persistent");
        // The newest runtime becomes Current at once, even if another has not been shut down.
        current = this;
    }

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public AssetStore Assets { get; }
    public Templates Templates { get; } = new();
    public MemoryPictures Pictures { get; } = new();
    public IAudioBackend Audio { get; set; } = new SilentAudio();
    public ScreenInfo Screen { get; } = new();
    public Scene? ActiveScene { get; private set; }
    public Scene Persistent { get; }
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }
    public Pointer Pointer { get; } = new();
    public KeyboardFocus Focus { get; } = new();

    /// <summary>The scenes whose elements are alive: the survivors first, then the active one.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return Persistent;
            if (ActiveScene != null) yield return ActiveScene;
        }
    }

    public void RegisterScene(string name, Action<Scene> builder) => sceneBuilders[name] = builder;
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Opens a scene; inside a frame the change happens when the frame ends.</summary>
    public void OpenScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"Unknown scene \"{name}\"", nameof(name));
        // A later request replaces an earlier one, so of two scenes asked for in one frame only
        // the second opens.
        pendingScene = name;
        if (inTick || loading) return;
        LoadPending();
        // A builder or hook that called Quit during the load could only set the flag.
        if (QuitRequested) DoQuit();
    }

    // A builder or a hook may open another scene; it is opened once the one being built is complete.
    void LoadPending()
    {
        // The name is cleared before loading, so a request made by the builder is seen on the next
        // turn: if A's builder opens B, A is completed, then ended as B loads. Sixteen loads end
        // the chain, so two scenes that open each other cannot hang the call; a request left over
        // stays pending.
        for (int guard = 0; pendingScene != null && !QuitRequested && guard < 16; guard++)
        {
            var name = pendingScene;
            pendingScene = null;
            loading = true;
            try { LoadScene(name); }
            finally { loading = false; }
        }
    }

    void LoadScene(string name)
    {
        if (ActiveScene != null)
        {
            foreach (var r in ActiveScene.roots.ToArray())
            {
                // Only roots are asked whether they survive; a survivor takes its whole subtree
                // along, and none of its hooks run for the move.
                if (r.Survives) { ActiveScene.roots.Remove(r); Persistent.roots.Add(r); SetSceneRecursive(r, Persistent); }
                else DestroyNow(r);
            }
        }
        // Building holds back Attach and ComponentAdded, so no hook runs until the whole tree
        // stands. ActiveScene is set before the builder runs, so searches made by it already look
        // in the new scene.
        var scene = new Scene(name) { Building = true };
        ActiveScene = scene;
        sceneBuilders[name](scene);
        scene.Building = false;
        // Building is off by now, so a root that a hook adds is woken by Attach and need not be in
        // this copy.
        foreach (var r in scene.roots.ToArray()) if (!r.IsDestroyed) Wake(r);
    }

    internal static void SetSceneRecursive(Element e, Scene? s)
    {
        e.Scene = s;
        foreach (var c in e.Children) SetSceneRecursive(c, s);
    }

    internal void Attach(Element e, Scene s)
    {
        SetSceneRecursive(e, s);
        if (!s.Building) Wake(e);
    }

    /// <summary>
    /// Tests the ancestors too, which Activate leaves to its caller.
    /// </summary>
    void Wake(Element e)
    {
        if (!e.ActiveInHierarchy) return;
        Activate(e);
    }

    // Runs created/enabled for an element that has just become active, then for its active children.
    void Activate(Element e)
    {
        if (e.IsDestroyed || !e.ActiveSelf) return;
        var comps = e.components;
        // The count is read again each turn because hooks may add components. ComponentAdded has
        // already called the hooks of such a one, and its flags keep them from running twice.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // The created hook runs once in a component's life; hiding and showing the element
            // repeats only the disabled and enabled hooks.
            if (!c.created) { c.created = true; Register(c); c.OnCreated(); }
            if (!e.ActiveInHierarchy) return; // a created hook may hide its own element
            if (c.IsEnabled && !c.enabledCalled && !c.IsDestroyed) CallEnabled(c);
        }
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!e.ActiveInHierarchy) return;
            Activate(kids[i]);
        }
    }

    void Deactivate(Element e)
    {
        var comps = e.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].enabledCalled) CallDisabled(comps[i]);
        var kids = e.Children;
        // A child hidden by its own flag was switched off earlier, so its branch is skipped.
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].ActiveSelf) Deactivate(kids[i]);
    }

    /// <summary>
    /// Activate checks only the element's own flag before the first created hook, so nowActive must
    /// hold for the ancestors as well.
    /// </summary>
    internal void OnActiveChanged(Element e, bool nowActive)
    {
        if (nowActive) Activate(e);
        else Deactivate(e);
    }

    internal void ComponentAdded(Component c)
    {
        // While a scene is being built its components wake together once the layout has set their fields.
        if (!c.Element.ActiveInHierarchy || c.Element.Scene!.Building) return;
        // Outside a build the hooks run inside the adding call, before the caller can set fields
        // on the component; the started hook, run by a later Tick, does see them.
        c.created = true;
        Register(c);
        c.OnCreated();
        if (c.IsEnabled && !c.enabledCalled && c.Element.ActiveInHierarchy && !c.IsDestroyed) CallEnabled(c);
    }

    void Register(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        live.Add(c);
        startQueue.Add(c);
    }

    internal void CallEnabled(Component c)
    {
        c.enabledCalled = true;
        c.OnEnabled();
    }

    /// <summary>
    /// Stopped routines are done for good, so enabling the component again does not resume them.
    /// </summary>
    internal void CallDisabled(Component c)
    {
        c.enabledCalled = false;
        StopRoutines(c);
        c.OnDisabled();
    }

    // Destruction always waits for the end of a frame, so code may finish with what it holds.
    internal void QueueDestroy(Element e)
    {
        // After quitting, Tick does nothing and would not empty the queue.
        if (HasQuit) DestroyNow(e);
        else destroyQueue.Add(e);
    }

    internal void QueueDestroy(Component c)
    {
        if (HasQuit) DestroyComponentNow(c);
        else componentDestroyQueue.Add(c);
    }

    /// <summary>
    /// Disabled hooks run for the whole shown subtree before the first destroyed hook. An element
    /// queued twice is ended once, thanks to the first test.
    /// </summary>
    void DestroyNow(Element e)
    {
        if (e.IsDestroyed) return;
        if (e.ActiveInHierarchy) Deactivate(e);
        EndRecursive(e);
        e.DetachNow();
    }

    void EndRecursive(Element e)
    {
        // By index: the hooks may add components, or end siblings at once while quitting.
        var comps = e.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // Catches a component that a disabled hook added, and so enabled, after Deactivate had
            // passed.
            if (c.enabledCalled) CallDisabled(c);
            c.IsDestroyed = true;
            // The disabled hook may have started a routine after CallDisabled stopped the others.
            // IsDestroyed is set first, so StartRoutine refuses any that the destroyed hook asks
            // for.
            StopRoutines(c);
            if (c.created) c.OnDestroyed();
        }
        e.IsDestroyed = true;
        liveDirty = true;
        foreach (var ch in e.Children.ToArray()) EndRecursive(ch);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled) CallDisabled(c);
        c.IsDestroyed = true;
        StopRoutines(c);
        if (c.created) c.OnDestroyed();
        c.Element.components.Remove(c);
        liveDirty = true;
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // A sibling's enabled hook may start this component's routine before its own enabled hook has run.
        if (owner.IsDestroyed || !owner.IsEnabled || owner.Element == null || !owner.Element.ActiveInHierarchy)
        {
            // The caller gets a routine that is done without having run, so another routine
            // waiting on it does not hang.
            r.Stop();
            return r;
        }
        // The body runs up to its first yield within this call; one that finishes there is not
        // listed.
        if (r.Step(Clock)) routines.Add(r);
        return r;
    }

    internal void StopRoutines(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner) routines[i].Stop();
    }

    public int RoutineCount
    {
        // Stopped routines stay in the list until ResumeRoutines clears it, so they are left out
        // of the count.
        get { int n = 0; foreach (var r in routines) if (!r.IsDone) n++; return n; }
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Tick(float dt)
    {
        if (HasQuit) return;
        // Written as a negated test so that NaN, which fails every comparison, also becomes 0.
        if (!(dt >= 0) || float.IsInfinity(dt)) dt = 0;
        inTick = true;
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = dt;
        clock.UnscaledTime += dt;
        float scaled = dt * clock.TimeScale;
        if (!(scaled >= 0) || float.IsInfinity(scaled)) scaled = 0;

        RunStarts();

        // Fixed steps follow game time, so a scale of 0 freezes them too.
        clock.FixedAccumulator += scaled;
        float frameStart = clock.Time;
        int guard = 0;
        // With a step of 0.02, say, and 0.05 of game time on an empty accumulator, two steps run
        // and 0.01 is carried over. The small tolerance keeps rounding from delaying a step that
        // is due, and a frame runs at most 20.
        while (clock.FixedAccumulator >= Clock.FixedStep - 1e-6f && guard++ < 20)
        {
            clock.FixedAccumulator -= Clock.FixedStep;
            clock.Time += Clock.FixedStep;
            clock.DeltaTime = Clock.FixedStep;
            clock.InFixedStep = true;
            clock.FixedStepCount++;
            int n = live.Count;
            for (int i = 0; i < n; i++)
            {
                var c = live[i];
                if (c.enabledCalled && c.started && !c.IsDestroyed) c.OnFixedStep();
            }
            clock.InFixedStep = false;
            ResumeFixedRoutines();
        }
        // A long stall drops the steps it could not catch up, rather than spiralling.
        if (guard >= 20 && clock.FixedAccumulator >= Clock.FixedStep) clock.FixedAccumulator = 0;
        // The steps moved Time by whole steps; the frame itself counts from its start. From 10
        // with 0.05 to add, steps of 0.02 see 10.02 and 10.04, and the frame sees 10.05.
        clock.Time = frameStart + scaled;
        clock.DeltaTime = scaled;

        // Puts grouped elements in place before input and frame hooks use them; the second call
        // below takes in what those hooks, routines and scene changes altered.
        RunLayout();
        Pointer.Process(this);
        Focus.BeforeFrame(this);

        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var c = live[i];
            if (c.enabledCalled && c.started && !c.IsDestroyed) c.OnFrame();
        }
        Focus.AfterFrame(this);

        ResumeRoutines();
        // Comes after the routines, so whatever they destroy or open is dealt with in this same
        // frame.
        EndOfFrame();
        RunLayout();
        Input.EndFrame();
        inTick = false;
        if (QuitRequested) DoQuit();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // The count is read again each turn, so a component registered by a started hook can start
        // in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.IsDestroyed || c.started) continue;
            if (!c.enabledCalled) continue;
            c.started = true;
            c.OnStarted();
        }
        startQueue.RemoveAll(c => c.started || c.IsDestroyed);
    }

    void ResumeFixedRoutines()
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || !r.WaitFixed) continue;
            // Cleared before Step, which sets it again if the routine yields another fixed wait.
            r.WaitFixed = false;
            r.Step(Clock);
        }
    }

    void ResumeRoutines()
    {
        // Routines started during this pass wait for the next frame, but one started earlier in
        // the Tick is already listed, so its first bare yield may last only until now.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.WaitFixed) continue;
            if (!r.Ready(Clock)) continue;
            // A bare yield sets no wake time, and zero leaves the routine ready on the next frame.
            r.WakeTime = 0;
            r.WakeOnReal = false;
            r.Step(Clock);
        }
        bool anyDone = false;
        for (int i = 0; i < routines.Count; i++) if (routines[i].IsDone) { anyDone = true; break; }
        if (anyDone) routines.RemoveAll(r => r.IsDone);
    }

    void EndOfFrame()
    {
        // Hooks may queue more destruction, which goes into the emptied lists for another round.
        // After eight rounds the rest waits for the next frame.
        for (int guard = 0; guard < 8 && (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0); guard++)
        {
            var els = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var e in els) DestroyNow(e);
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
        // Loading comes before the sweep, so the components of the scene it closes leave the list
        // in this frame too.
        if (pendingScene != null && !QuitRequested) LoadPending();
        if (liveDirty)
        {
            live.RemoveAll(c => c.IsDestroyed);
            liveDirty = false;
        }
    }

    void RunLayout()
    {
        int n = live.Count;
        // Goes in order of registration; in a tree woken together a parent's group is registered,
        // and so arranged, before its children's.
        for (int i = 0; i < n; i++)
            if (live[i] is LayoutGroup g && g.IsActiveAndEnabled) g.Arrange();
    }

    /// <summary>Asks the application to end after this frame.</summary>
    public void Quit()
    {
        QuitRequested = true;
        if (!inTick && !loading) DoQuit();
    }

    // Quitting hooks first, then every live element ends, so whatever a hook saves is saved.
    void DoQuit()
    {
        if (HasQuit) return;
        // Set before the hooks run, so a nested call returns at once and anything they destroy
        // ends immediately.
        HasQuit = true;
        foreach (var c in live.ToArray())
            if (!c.IsDestroyed && c.created) c.OnQuitting();
        foreach (var s in LoadedScenes.ToArray())
            foreach (var r in s.roots.ToArray()) DestroyNow(r);
        Audio.StopAll();
    }

    /// <summary>Every live component of type T in the loaded scenes.</summary>
    public IEnumerable<T> AllLive<T>() where T : class
    {
        // The copy is made when enumeration begins, so the caller may add or destroy components in
        // its loop; each is tested only when reached.
        foreach (var c in live.ToArray())
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c is T t) yield return t;
    }

    /// <summary>
    /// Counts hidden components, and destroyed ones until the next sweep.
    /// </summary>
    public int LiveComponentCount => live.Count;

    public Element? Find(string path)
    {
        foreach (var s in LoadedScenes)
        {
            var e = s.Find(path);
            if (e != null) return e;
        }
        return null;
    }

    /// <summary>
    /// Takes one match from each root, survivors first; if that one is hidden and activeOnly is
    /// set, the search moves on to the next root.
    /// </summary>
    public Element? FindByName(string name, bool activeOnly = true)
    {
        foreach (var s in LoadedScenes)
            foreach (var r in s.roots)
            {
                var e = r.FindDeep(name);
                if (e != null && (!activeOnly || e.ActiveInHierarchy)) return e;
            }
        return null;
    }

    public List<Element> FindAllWithTag(string tag)
    {
        var list = new List<Element>();
        foreach (var s in LoadedScenes)
            foreach (var r in s.roots) CollectTag(r, tag, list);
        return list;
    }

    /// <summary>Whether any shown element carries the tag; allocates nothing, for checks made every frame.</summary>
    public bool AnyWithTag(string tag)
    {
        // Loops by index because the LoadedScenes iterator would allocate.
        for (int i = 0; i < Persistent.roots.Count; i++)
            if (HasTag(Persistent.roots[i], tag)) return true;
        var active = ActiveScene;
        if (active == null) return false;
        for (int i = 0; i < active.roots.Count; i++)
            if (HasTag(active.roots[i], tag)) return true;
        return false;
    }

    static bool HasTag(Element e, string tag)
    {
        // A hidden element rules out its whole branch. Starting from the roots, testing ActiveSelf
        // at each level is enough to know that the ancestors are shown.
        if (e.IsDestroyed || !e.ActiveSelf) return false;
        if (e.Tag == tag) return true;
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
            if (HasTag(kids[i], tag)) return true;
        return false;
    }

    static void CollectTag(Element e, string tag, List<Element> list)
    {
        if (e.IsDestroyed || !e.ActiveSelf) return;
        if (e.Tag == tag) list.Add(e);
        foreach (var c in e.Children) CollectTag(c, tag, list);
    }

    /// <summary>Elements in drawing order (parents before children, later siblings on top).</summary>
    public void Walk(Action<Element> visit)
    {
        // Survivors are visited first, so the active scene is drawn over them.
        for (int i = 0; i < Persistent.roots.Count; i++) WalkActive(Persistent.roots[i], visit);
        var active = ActiveScene;
        if (active == null) return;
        for (int i = 0; i < active.roots.Count; i++) WalkActive(active.roots[i], visit);
    }

    static void WalkActive(Element e, Action<Element> visit)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;
        visit(e);
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) WalkActive(kids[i], visit);
    }

    /// <summary>Ends this runtime for good; another may start after it.</summary>
    public void Shutdown()
    {
        if (!HasQuit) DoQuit();
        // A newer runtime may have become Current since, and must not be cleared by the older one.
        if (current == this) current = null;
    }

    internal static Vector2 Canvas => new(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight);
}
