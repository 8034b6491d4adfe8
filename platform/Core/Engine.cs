using System.Numerics;
using System.Runtime.InteropServices;

namespace CutletDiner.Platform;

/// <summary>
/// The headless engine: one running scene, its objects and components, and the facilities they use.
/// <para>Frame order of <see cref="Step"/>: time advances; input is sampled; components that have
/// not started run their step before the first frame; every-frame steps run in creation order;
/// delayed calls and routines that are due run; physics steps; animation advances; objects
/// destroyed during the frame leave the scene; a scene load asked for during the frame happens.</para>
/// </summary>
public sealed class Engine : IDisposable
{
    // The per-frame work lists start with room for a busy frame's worth, so that the first
    // objects made or destroyed in a scene do not grow them.
    private const int FrameListRoom = 32;
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new(FrameListRoom);
    private readonly List<GameObject> _pendingDestroy = new(FrameListRoom);
    private readonly List<Component> _pendingComponentRemoval = new(FrameListRoom);
    private readonly List<Component> _startBatch = new(FrameListRoom);
    private readonly List<GameObject> _destroyBatch = new(FrameListRoom);
    // Snapshots of children and components taken while a hierarchy is woken or removed (whose
    // steps may change those lists): one shared list, each level using the stretch above the last.
    private readonly List<GameObject> _childScratch = new(FrameListRoom);
    private readonly List<Component> _componentScratch = new(FrameListRoom);
    private string? _pendingScene;
    private long _lastObjectId;
    private bool _componentsHaveGaps;
    private bool _kindListsHaveGaps;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Time = new Time();
        if (options.FixedStep) Time.FixedStep = 1f / 60f;
        Scheduler = new Scheduler(this);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Input = new Input(this);
        Physics = new Physics2D(this);
        Resources = new Resources(this, options.AssetRoot);
        Scenes = new SceneManager(this);
        Audio = new AudioSystem(this, options.AudioBackend ?? new HeadlessAudioBackend());
        Store = new KeyValueStore(Log, options.SaveDirectory ?? KeyValueStore.DefaultDirectory());
        Random = new GameRandom(options.Seed);
        Clock = options.Clock ?? new SystemClock();
        Platform = options.Platform;
        MakeCurrent();
    }

    /// <summary>The engine made current last (a new engine is made current when it is created):
    /// for class-wide game code (save data, globals) that has no component of its own to reach
    /// the engine through. Null once that engine is disposed.</summary>
    public static Engine? Current { get; private set; }

    /// <summary>Makes this engine the one class-wide game code reaches through <see cref="Current"/>.</summary>
    public void MakeCurrent() => Current = this;

    public Time Time { get; }
    public Scheduler Scheduler { get; }
    public Screen Screen { get; }
    public Input Input { get; }
    public Physics2D Physics { get; }
    public Resources Resources { get; }
    public SceneManager Scenes { get; }
    public AudioSystem Audio { get; }
    public KeyValueStore Store { get; }
    public Log Log { get; }
    public GameRandom Random { get; set; }
    public IClock Clock { get; set; }
    public RuntimePlatform Platform { get; set; }

    /// <summary>Quitting has been asked for; the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the game keeps running while its window is in the background.</summary>
    public bool RunInBackground { get; set; } = true;

    /// <summary>Whether the player's window has the focus, as the host reports it (always true
    /// headless). <see cref="FocusChanged"/> tells of every change, as it happens.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window gained (true) or lost (false) the focus; raised by <see cref="SetFocus"/>,
    /// between frames, before any frame runs without the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The host reports the window's focus; a report that changes nothing raises nothing.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    internal ObjectRegistry Registry { get; } = new();

    /// <summary>Class-wide values of the game that this engine's scene dumps show.</summary>
    public DumpGlobals DumpGlobals { get; } = new();

    internal List<Animator> Animators { get; } = new();
    internal List<Camera> Cameras { get; } = new();
    internal List<Canvas> Canvases { get; } = new();

    private readonly List<WorldDrawable> _drawables = new();
    private readonly List<WorldDrawable> _drawList = new();
    private bool _drawOrderDirty = true;

    internal void MarkDrawOrderDirty()
    {
        CheckNotDrawing();
        _drawOrderDirty = true;
    }

    private bool _drawing;

    /// <summary>The host is drawing the scene (between <see cref="BeginDraw"/> and <see cref="EndDraw"/>).</summary>
    public bool IsDrawing => _drawing;

    /// <summary>Starts drawing a frame: the draw order is settled now, and until <see cref="EndDraw"/>
    /// any change to the scene's structure (objects joining or leaving, components added or removed,
    /// parents, activity or sorting orders changed) throws, because the host is reading the lists.</summary>
    public void BeginDraw()
    {
        if (_drawing) throw new InvalidOperationException("The scene is already being drawn.");
        _ = WorldDrawables;
        _drawing = true;
    }

    public void EndDraw() => _drawing = false;

    /// <summary>Throws when the scene is being drawn: its structure may not change then.</summary>
    internal void CheckNotDrawing()
    {
        if (_drawing) throw new InvalidOperationException("The scene's structure may not change while it is being drawn.");
    }

    /// <summary>Sprite displays and world texts, back to front: by sorting order, then scene order
    /// (creation order of the objects, then of the components). Re-sorted only when something
    /// changed; this is the one world draw order, which the host reads.</summary>
    public IReadOnlyList<Component> WorldDrawables
    {
        get
        {
            if (_kindListsHaveGaps) CloseGaps();
            if (_drawOrderDirty)
            {
                _drawList.Clear();
                _drawList.AddRange(_drawables);
                _drawList.Sort(static (a, b) =>
                {
                    var c = a.SortingOrder.CompareTo(b.SortingOrder);
                    if (c != 0) return c;
                    c = a.GameObject.Id.CompareTo(b.GameObject.Id);
                    return c != 0 ? c : a.UpdateIndex.CompareTo(b.UpdateIndex);
                });
                _drawOrderDirty = false;
            }
            return _drawList;
        }
    }

    private readonly List<Canvas> _canvasOrder = new();

    /// <summary>The enabled canvases on active objects, in sorting order then scene order (a
    /// list reused from call to call): the one canvas draw order, which the host reads.</summary>
    public IReadOnlyList<Canvas> CanvasList
    {
        get
        {
            _canvasOrder.Clear();
            foreach (var c in Canvases)
            {
                if (!c.IsActiveAndEnabled) continue;
                // Insertion keeps equal orders in scene order; there are only ever a few canvases.
                var i = _canvasOrder.Count;
                while (i > 0 && (_canvasOrder[i - 1].SortingOrder > c.SortingOrder
                    || (_canvasOrder[i - 1].SortingOrder == c.SortingOrder && _canvasOrder[i - 1].GameObject.Id > c.GameObject.Id))) i--;
                _canvasOrder.Insert(i, c);
            }
            return _canvasOrder;
        }
    }

    public IReadOnlyList<Camera> CameraList => Cameras;

    /// <summary>Every object of the scene in creation order (templates and detached objects excluded).</summary>
    public IReadOnlyList<GameObject> Objects => Registry.All;

    /// <summary>The camera scenes draw through: the first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    // ---- Lookups -------------------------------------------------------------------------

    /// <summary>First active object of that name in scene order (an object destroyed this frame is still found).</summary>
    public GameObject? Find(string name) => Registry.FindByName(name, includeInactive: false);

    public GameObject? FindIncludingInactive(string name) => Registry.FindByName(name, includeInactive: true);

    public GameObject? FindWithTag(string tag) => Registry.FindByTag(tag);

    /// <summary>Every active object with that tag, in scene order, added to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results) => Registry.FindAllByTag(tag, results);

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Registry.FindAllByTag(tag, list);
        return list;
    }

    public void FindAllNamed(string name, List<GameObject> results) => Registry.FindAllByName(name, results);

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    // ---- Creation and destruction ----------------------------------------------------------

    /// <summary>Brings a detached hierarchy into the scene: all its objects join, then the creation
    /// steps of their components run in hierarchy order.</summary>
    public GameObject Spawn(GameObject root, Transform? parent = null)
    {
        if (root.Engine is not null) throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        if (parent is not null) root.Transform.SetParent(parent);
        return Bring(root, null);
    }

    /// <summary>Brings several detached hierarchies in together: every object joins before any creation step runs.</summary>
    public void SpawnAll(IReadOnlyList<GameObject> roots)
    {
        foreach (var r in roots) if (r.Engine is null) Join(r);
        foreach (var r in roots) if (r.ActiveInHierarchy) AwakeSubtree(r);
    }

    /// <summary>Copies <paramref name="original"/> (a template or a scene object) into the scene
    /// under <paramref name="parent"/> with the original's local placement. The copy is named
    /// name + "(Clone)"; public fields of its components carry the original's current values,
    /// private fields their initial values; references to objects and components inside the
    /// original point to their copies. <paramref name="configure"/> runs on the copy before the
    /// creation steps, which run before this call returns.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent, Action<GameObject>? configure = null) =>
        Bring(CopyUnder(original, parent), configure);

    /// <summary>Copies <paramref name="original"/> into the scene at a world position and rotation.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Vector3 eulerAngles, Transform? parent = null, Action<GameObject>? configure = null)
    {
        var copy = CopyUnder(original, parent);
        copy.Transform.Position = position;
        copy.Transform.EulerAngles = eulerAngles;
        return Bring(copy, configure);
    }

    /// <summary>A detached copy named name + "(Clone)" under <paramref name="parent"/>: a kept
    /// earlier copy made again when the original reuses its copies, else a new one.</summary>
    private GameObject CopyUnder(GameObject original, Transform? parent)
    {
        GameObject? copy = null;
        if (original.ReuseCopies && _keptCopies.TryGetValue(original, out var kept))
        {
            while (copy is null && kept.Count > 0)
            {
                var k = kept.Pop();
                // Made again while it waited, a copy of a template is taken as it is: a template
                // does not change once built. An object of the scene may have changed since.
                if ((k.Renewed && original.Engine is null) || Cloner.Renew(original, k.Map))
                {
                    copy = k.Root;
                    k.Renewed = false;
                }
                else _copyRecords.Remove(k.Root);
            }
        }
        if (copy is null)
        {
            if (original.ReuseCopies && Cloner.CanRenew(original))
            {
                // Its own map, kept with it: the copy is made again through the same pairs.
                var map = new CloneMap();
                copy = Cloner.Copy(original, map);
                _copyRecords[copy] = new KeptCopy(original, copy, map);
            }
            else copy = TakeMadeAhead(original) ?? Cloner.Copy(original, _cloneMap);
        }
        copy.Name = original.CloneName;
        copy.Transform.SetParent(parent);
        return copy;
    }

    /// <summary>
    /// Makes copies until as many of each template as asked are ready, and room in the scene's
    /// lists for all of them at once (called while a scene loads), so that a copy in play joins
    /// without being made and without growing a list. For templates that reuse their copies
    /// (<see cref="GameObject.ReuseCopies"/>) these are copies waiting to be made again, and
    /// each destroyed copy waits again. For any other template they are new copies made ahead:
    /// each one taken is replaced by another made over the frames that follow, a few objects
    /// and then a few components' settings per frame (so a stream of arrivals, a customer every
    /// few seconds, never pays a whole copy in one frame). A copy made ahead carries the
    /// template as it was when the copy was made: for templates that do not change once built.
    /// The copies stay detached: they take no id and run nothing until they are used.
    /// </summary>
    public void KeepCopiesReady(params ReadOnlySpan<(GameObject Template, int Count)> wanted)
    {
        var room = new Room();
        foreach (var (template, count) in wanted)
        {
            if (!template.ReuseCopies || !Cloner.CanRenew(template))
            {
                KeepMadeAhead(template, count, room);
                continue;
            }
            if (!_keptCopies.TryGetValue(template, out var kept)) _keptCopies[template] = kept = new Stack<KeptCopy>(count);
            if (kept.Count >= count) continue;
            room.Add(template, count - kept.Count);
            while (kept.Count < count)
            {
                var map = new CloneMap();
                var copy = Cloner.Copy(template, map);
                var record = new KeptCopy(template, copy, map) { Renewed = true };
                _copyRecords[copy] = record;
                kept.Push(record);
            }
        }
        MakeRoom(room);
    }

    /// <summary>
    /// Like <see cref="KeepCopiesReady"/>, for things a scene uses up at a rate it can bound (the
    /// customers of a play, the trays served in it): as many copies of each template as asked
    /// are made while the scene loads, and a copy taken is not replaced while others are ready.
    /// Only the last one taken is, over the frames after it as <see cref="KeepCopiesReady"/>
    /// replaces each, so a scene that uses more than its stock still finds the next copy ready;
    /// within the stock, bringing a copy in makes nothing at all in any frame.
    /// </summary>
    public void StockCopies(params ReadOnlySpan<(GameObject Template, int Count)> wanted)
    {
        foreach (var (template, _) in wanted)
            if (!template.ReuseCopies || !Cloner.CanRenew(template)) _stocked.Add(template);
        KeepCopiesReady(wanted);
    }

    // ---- Copies made ahead ----------------------------------------------------------------

    /// <summary>Parts (objects, or components of them) of a copy made ahead per frame, then
    /// components' settings per frame.</summary>
    private const int AheadPartsPerFrame = 2;
    private const int AheadSettingsPerFrame = 3;

    /// <summary>Frames from the one that took a copy made ahead to the first that works on its
    /// replacement: the frame that brought it in, and the next, which runs its first steps.</summary>
    private const int AheadPauseFrames = 2;

    // Per template (or object of the scene) made ahead, the copies ready; a copy of an object of
    // the scene keeps the map it was made with, to be given the object's state when it is taken.
    private readonly Dictionary<GameObject, Stack<(GameObject Copy, CloneMap? Map)>> _madeAhead = new();
    // Templates a taken copy of which is to be replaced, in the order they were taken.
    private readonly Queue<GameObject> _toMakeAhead = new();
    // Templates (or objects of the scene) made ahead as a stock: replaced only when the last is taken.
    private readonly HashSet<GameObject> _stocked = new();
    private readonly Cloner.InParts _makingAhead = new();
    private readonly Room _aheadRoom = new();
    private long _tookMadeAheadIn = long.MinValue / 2;

    private void KeepMadeAhead(GameObject template, int count, Room room)
    {
        if (!_madeAhead.TryGetValue(template, out var ready)) _madeAhead[template] = ready = new(count);
        room.Add(template, count);
        // Copies still to be made (replacing taken ones) count as ready: they will be.
        var coming = _makingAhead.Source == template ? 1 : 0;
        foreach (var t in _toMakeAhead) if (t == template) coming++;
        while (ready.Count + coming < count)
        {
            var map = new CloneMap();
            ready.Push((Cloner.Copy(template, map), template.Engine is null ? null : map));
        }
    }

    /// <summary>A copy of <paramref name="template"/> made ahead, if one is ready (its replacement is
    /// then queued), else null. A replacement under way is finished at once when no other is ready.</summary>
    private GameObject? TakeMadeAhead(GameObject template)
    {
        if (_madeAhead.Count == 0 || !_madeAhead.TryGetValue(template, out var ready)) return null;
        if (ready.Count == 0 && _makingAhead.Source == template)
        {
            GameObject? done;
            while ((done = _makingAhead.Advance(int.MaxValue, int.MaxValue)) is null) { }
            ready.Push((done, template.Engine is null ? null : _makingAhead.TakeMap()));
        }
        if (ready.Count == 0) return null;
        _tookMadeAheadIn = Time.FrameCount;
        var (copy, map) = ready.Pop();
        // A copy of an object of the scene is given the object's state as it is now; one whose
        // object has changed its shape since is dropped, and the object copied anew. The rest of
        // a stock, made with it, is dropped too, and from then on each copy taken is replaced
        // (from the object as it is then).
        var current = map is null || Cloner.Refresh(template, map);
        if (!current && _stocked.Remove(template)) ready.Clear();
        if (ready.Count == 0 || !_stocked.Contains(template)) _toMakeAhead.Enqueue(template);
        return current ? copy : null;
    }

    /// <summary>One frame's part of the copy being made ahead (the next one queued is begun when
    /// none is under way); a finished copy is ready, with room made for it in the scene's lists.
    /// False when there was nothing to do in this frame.</summary>
    private bool MakeAheadPart()
    {
        // Not in the frames right after one was brought in, which pay for its arrival.
        if (Time.FrameCount - _tookMadeAheadIn < AheadPauseFrames) return false;
        if (_makingAhead.Source is null)
        {
            if (_toMakeAhead.Count == 0) return false;
            _makingAhead.Begin(_toMakeAhead.Dequeue());
        }
        var template = _makingAhead.Source!;
        if (_makingAhead.Advance(AheadPartsPerFrame, AheadSettingsPerFrame) is not { } copy) return true;
        _madeAhead[template].Push((copy, template.Engine is null ? null : _makingAhead.TakeMap()));
        _aheadRoom.Clear();
        _aheadRoom.Add(template, 1);
        MakeRoom(_aheadRoom);
        return true;
    }

    private void MakeRoom(Room room)
    {
        _components.EnsureCapacity(_components.Count + room.Components);
        _drawables.EnsureCapacity(_drawables.Count + room.Drawables);
        _drawList.EnsureCapacity(_drawables.Count + room.Drawables);
        Animators.EnsureCapacity(Animators.Count + room.Animators);
        Registry.Reserve(room.Objects, room.Names, room.Tags);
    }

    /// <summary>What copies of some hierarchies add to the scene's lists.</summary>
    private sealed class Room
    {
        public int Objects, Components, Drawables, Animators;
        public readonly Dictionary<string, int> Names = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> Tags = new(StringComparer.Ordinal);

        public void Add(GameObject template, int copies) => AddTree(template.Transform, template.CloneName, copies);

        public void Clear()
        {
            Objects = Components = Drawables = Animators = 0;
            Names.Clear();
            Tags.Clear();
        }

        private void AddTree(Transform t, string name, int copies)
        {
            var go = t.GameObject;
            Objects += copies;
            Names[name] = Names.GetValueOrDefault(name) + copies;
            Tags[go.Tag] = Tags.GetValueOrDefault(go.Tag) + copies;
            foreach (var c in go.Components)
            {
                Components += copies;
                if (c is WorldDrawable) Drawables += copies;
                else if (c is Animator) Animators += copies;
            }
            for (var i = 0; i < t.ChildCount; i++) AddTree(t.GetChild(i), t.GetChild(i).GameObject.Name, copies);
        }
    }

    /// <summary>A copy of a template that reuses its copies, with the map it was made with.</summary>
    private sealed record KeptCopy(GameObject Template, GameObject Root, CloneMap Map)
    {
        /// <summary>Made again (or new) while it waits: the next copy of a template takes it as it
        /// is (a copy of an object of the scene is made again when taken).</summary>
        public bool Renewed { get; set; }
    }

    // Kept copies that left the scene, with the frame they left in, to be made again ahead of
    // their next use, one a frame (those not reached in time are made again when taken).
    private const int RenewQueueRoom = 64;
    private const int RenewWaitFrames = 8;
    // The last frame in which objects joined the scene or left it.
    private long _joinedOrLeftIn = long.MinValue / 2;
    private readonly Queue<(KeptCopy Copy, long Frame)> _toRenew = new(RenewQueueRoom);

    /// <summary>Makes one kept copy that left in an earlier frame what a new copy would be;
    /// false when there was none to make.</summary>
    private bool RenewAheadPart()
    {
        // Not in a frame that brought objects in or took them out, nor in the one after it, which
        // runs their first steps (a customer leaving one frame and the next arriving the frame
        // after would pay for the making again on top): a copy waits a few frames at most for a
        // quiet one, and one taken before that is made again as it is taken, as any is.
        if (_toRenew.Count > 0 && Time.FrameCount - _joinedOrLeftIn <= 1
            && Time.FrameCount - _toRenew.Peek().Frame < RenewWaitFrames) return false;
        while (_toRenew.Count > 0 && _toRenew.Peek().Frame < Time.FrameCount)
        {
            var (k, _) = _toRenew.Dequeue();
            // Taken again meanwhile (it was made again then), or made again already.
            if (k.Renewed || k.Root.Engine is not null || !_copyRecords.ContainsKey(k.Root)) continue;
            k.Renewed = Cloner.Renew(k.Template, k.Map);
            return true;
        }
        return false;
    }

    private readonly CloneMap _cloneMap = new();
    private readonly Dictionary<GameObject, KeptCopy> _copyRecords = new();
    private readonly Dictionary<GameObject, Stack<KeptCopy>> _keptCopies = new();
    private bool _keepingHierarchy;

    /// <summary>Lets <paramref name="configure"/> set a detached hierarchy up, brings it into the
    /// scene and runs its creation steps.</summary>
    private GameObject Bring(GameObject go, Action<GameObject>? configure)
    {
        configure?.Invoke(go);
        Join(go);
        if (go.ActiveInHierarchy) AwakeSubtree(go);
        return go;
    }

    /// <summary>Creates an empty object in the scene at once.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        return Spawn(go, parent);
    }

    /// <summary>Marks the object and its subtree for removal at the end of the frame. Safe from anywhere.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroying || target.IsDestroyed) return;
        if (target.Engine is null) { target.IsDestroyed = true; return; }
        MarkDestroying(target);
        _pendingDestroy.Add(target);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsRemoved) return;
        component.IsRemoved = true;
        _pendingComponentRemoval.Add(component);
    }

    /// <summary>Keeps the object's whole hierarchy alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.SetKeepAcrossLoads(true);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Asks the runtime to reclaim memory that is no longer referenced.</summary>
    public void RequestMemoryReclaim() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);

    /// <summary>Raised whenever a scene load is asked for during a frame, with the scene's name
    /// (whether or not such a scene exists); for tools and tests that follow the scene flow.</summary>
    public event Action<string>? SceneLoadRequested;

    /// <summary>The first scene load asked for since the current scene was loaded, and the frame
    /// in which it was asked for; null while none has been.</summary>
    public (string Name, long Frame)? FirstSceneRequest { get; private set; }

    public void LoadScene(string name)
    {
        _pendingScene = name;
        FirstSceneRequest ??= (name, Time.FrameCount);
        SceneLoadRequested?.Invoke(name);
    }

    internal void ClearSceneRequest() => FirstSceneRequest = null;

    // ---- The frame -------------------------------------------------------------------------

    /// <summary>Raised in each frame right after the input is read, before any component runs:
    /// the host's own keys act here, ahead of what the frame's components do.</summary>
    public event Action? InputSampled;

    /// <summary>Raised at the very start of each frame, before time advances: the point between two
    /// frames where things the host reports between frames (a lost focus) can be played back.</summary>
    public event Action? StepStarting;

    /// <summary>Advances one frame by <paramref name="hostSeconds"/> (ignored in fixed-step mode).</summary>
    public void Step(float hostSeconds)
    {
        StepStarting?.Invoke();
        Time.Advance(hostSeconds);
        Input.Sample();
        InputSampled?.Invoke();
        RunStarts();
        RunUpdates();
        Scheduler.RunDue();
        Physics.Step(Time.DeltaTime);
        AnimationSystem.Advance(this, Time.DeltaTime);
        Audio.Advance(Time.UnscaledDeltaTime);
        FlushDestroyed();
        if (!MakeAheadPart()) RenewAheadPart();
        if (_pendingScene is not null && !Scenes.HoldLoads)
        {
            var name = _pendingScene;
            _pendingScene = null;
            Scenes.LoadNow(name);
        }
    }

    private void RunStarts()
    {
        // Components that join while starting also start this frame.
        var guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 100)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.IsStarted || c.IsRemoved || !c.GameObject.IsAlive) continue;
                if (!c.IsActiveAndEnabled) { _pendingStart.Add(c); continue; }
                c.IsStarted = true;
                SafeCall(c, static x => x.Start(), "Start");
            }
            // Components waiting for activation stay queued without spinning.
            if (AllWaiting()) break;
        }
        _startBatch.Clear();
    }

    private bool AllWaiting()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
            if (_pendingStart[i].IsActiveAndEnabled) return false;
        return true;
    }

    private void RunUpdates()
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c is null || !c.IsStarted || c.IsRemoved || !c.Enabled) continue;
            var go = c.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            SafeCall(c, static x => x.Update(), "Update");
        }
    }

    private void SafeCall(Component c, Action<Component> step, string what)
    {
        try { step(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{what} on '{c.GameObject.Name}' failed: {e}"); }
    }

    private void FlushDestroyed()
    {
        if (_pendingComponentRemoval.Count > 0)
        {
            for (var i = 0; i < _pendingComponentRemoval.Count; i++) RemoveComponent(_pendingComponentRemoval[i]);
            _pendingComponentRemoval.Clear();
        }
        if (_pendingDestroy.Count > 0)
        {
            // Removals may queue more removals; take them in rounds.
            var guard = 0;
            while (_pendingDestroy.Count > 0 && guard++ < 10)
            {
                _destroyBatch.AddRange(_pendingDestroy);
                _pendingDestroy.Clear();
                for (var i = 0; i < _destroyBatch.Count; i++) RemoveNow(_destroyBatch[i]);
                _destroyBatch.Clear();
            }
        }
        CloseGaps();
    }

    // ---- Internals -------------------------------------------------------------------------

    private void Join(GameObject go)
    {
        CheckNotDrawing();
        _joinedOrLeftIn = Time.FrameCount;
        go.Attach(this, ++_lastObjectId);
        Registry.Add(go);
        // Index loops: an interface's enumerator would be a new object per list.
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) RegisterComponent(comps[i]);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Join(children[i].GameObject);
    }

    internal void RegisterComponent(Component c)
    {
        CheckNotDrawing();
        c.UpdateIndex = _components.Count;
        _components.Add(c);
        switch (c)
        {
            case WorldDrawable d: d.KindIndex = _drawables.Count; _drawables.Add(d); _drawOrderDirty = true; break;
            case Animator a: a.KindIndex = Animators.Count; Animators.Add(a); break;
            case Camera cam: Cameras.Add(cam); break;
            case Canvas cv: Canvases.Add(cv); break;
        }
        if (c is ISystemComponent sys) sys.OnJoin(this);
    }

    internal void AwakeSubtree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var comps = _componentScratch.Count;
        _componentScratch.AddRange(go.Components);
        var compsEnd = _componentScratch.Count;
        for (var i = comps; i < compsEnd; i++) AwakeComponent(_componentScratch[i]);
        _componentScratch.RemoveRange(comps, compsEnd - comps);
        var from = PushChildren(go);
        var to = _childScratch.Count;
        for (var i = from; i < to; i++) AwakeSubtree(_childScratch[i]);
        _childScratch.RemoveRange(from, to - from);
    }

    internal void AwakeComponent(Component c)
    {
        if (c.IsAwake || c.IsRemoved) return;
        c.IsAwake = true;
        SafeCall(c, static x => x.Awake(), "Awake");
        _pendingStart.Add(c);
    }

    /// <summary>Adds the object's children to the scratch list; returns where they start.</summary>
    private int PushChildren(GameObject go)
    {
        var from = _childScratch.Count;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) _childScratch.Add(children[i].GameObject);
        return from;
    }

    private static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroying(children[i].GameObject);
    }

    private void RemoveNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        CheckNotDrawing();
        if (!_keepingHierarchy && _copyRecords.TryGetValue(go, out var record))
        {
            // A copy to be made again later: it leaves the scene whole, then waits with its template.
            _keepingHierarchy = true;
            try { RemoveNow(go); }
            finally { _keepingHierarchy = false; }
            if (go.Transform.Parent is { } parent && !parent.GameObject.IsDestroyed) go.Transform.SetParent(null);
            if (!_keptCopies.TryGetValue(record.Template, out var kept)) _keptCopies[record.Template] = kept = new Stack<KeptCopy>();
            kept.Push(record);
            if (_toRenew.Count < RenewQueueRoom) _toRenew.Enqueue((record, Time.FrameCount));
            return;
        }
        _joinedOrLeftIn = Time.FrameCount;
        // Children first, so that a parent's destroy step still sees nothing half-removed above it.
        var from = PushChildren(go);
        var to = _childScratch.Count;
        for (var i = from; i < to; i++) RemoveNow(_childScratch[i]);
        _childScratch.RemoveRange(from, to - from);
        var comps = _componentScratch.Count;
        _componentScratch.AddRange(go.Components);
        var compsEnd = _componentScratch.Count;
        for (var i = comps; i < compsEnd; i++) RemoveComponent(_componentScratch[i], keepOnObject: true);
        _componentScratch.RemoveRange(comps, compsEnd - comps);
        Registry.Remove(go);
        go.IsDestroyed = true;
        go.IsDestroying = false;
        if (!_keepingHierarchy && go.Transform.Parent is { } p && !p.GameObject.IsDestroyed && !p.GameObject.IsDestroying) go.Transform.SetParent(null);
        go.Detach();
    }

    private void RemoveComponent(Component c, bool keepOnObject = false)
    {
        CheckNotDrawing();
        c.IsRemoved = true;
        if (c.IsAwake) SafeCall(c, static x => x.OnDestroy(), "OnDestroy");
        Scheduler.Forget(c);
        if (c is ISystemComponent sys) sys.OnLeave(this);
        switch (c)
        {
            case WorldDrawable d: _kindListsHaveGaps |= LeaveSlot(_drawables, d); _drawOrderDirty = true; break;
            case Animator a: _kindListsHaveGaps |= LeaveSlot(Animators, a); break;
            case Camera cam: Cameras.Remove(cam); break;
            case Canvas cv: Canvases.Remove(cv); break;
        }
        if (c.UpdateIndex >= 0 && c.UpdateIndex < _components.Count && _components[c.UpdateIndex] == c)
        {
            _components[c.UpdateIndex] = null!;
            _componentsHaveGaps = true;
        }
        // Only a component that has not started yet can be waiting for its start.
        if (!c.IsStarted) _pendingStart.Remove(c);
        if (!keepOnObject) c.GameObject.RemoveComponentNow(c);
    }

    /// <summary>Empties the component's slot in its kind's list (found by its index, not by a
    /// search); true when a slot was emptied, for <see cref="CloseGaps"/> to close, else it was
    /// taken out at once.</summary>
    private static bool LeaveSlot<T>(List<T> list, T c) where T : Component
    {
        var i = c.KindIndex;
        c.KindIndex = -1;
        if ((uint)i < (uint)list.Count && ReferenceEquals(list[i], c))
        {
            list[i] = null!;
            return true;
        }
        list.Remove(c);
        return false;
    }

    /// <summary>Closes the slots emptied by components that left, keeping the others in their
    /// order, and renumbers the ones after the first gap.</summary>
    private void CloseGaps()
    {
        if (_componentsHaveGaps)
        {
            CloseGaps(_components, kindList: false);
            _componentsHaveGaps = false;
        }
        if (_kindListsHaveGaps)
        {
            CloseGaps(_drawables, kindList: true);
            CloseGaps(Animators, kindList: true);
            _kindListsHaveGaps = false;
        }
    }

    /// <summary>Closes the empty slots of <paramref name="list"/>, renumbering each component
    /// moved: its <see cref="Component.KindIndex"/> in a kind's list, else its
    /// <see cref="Component.UpdateIndex"/>.</summary>
    private static void CloseGaps<T>(List<T> list, bool kindList) where T : Component
    {
        var all = CollectionsMarshal.AsSpan(list);
        var kept = 0;
        for (var i = 0; i < all.Length; i++)
        {
            var c = all[i];
            if (c is null) continue;
            if (kept != i)
            {
                all[kept] = c;
                if (kindList) c.KindIndex = kept;
                else c.UpdateIndex = kept;
            }
            kept++;
        }
        all[kept..].Clear();
        CollectionsMarshal.SetCount(list, kept);
    }

    /// <summary>Removes every object that is not kept across loads, at once (scene change).</summary>
    internal void ClearScene()
    {
        // Destroys asked for before the load go first, kept objects among them.
        FlushDestroyed();
        var roots = new List<GameObject>();
        foreach (var go in Registry.All)
            if (go.Transform.Parent is null && !go.KeepAcrossLoads) roots.Add(go);
        foreach (var r in roots) RemoveNow(r);
        // Destroy steps of the old scene may have destroyed kept objects.
        FlushDestroyed();
        ForgetCopiesOfGoneObjects();
    }

    /// <summary>Copies made ahead of objects that have left the scene are let go.</summary>
    private void ForgetCopiesOfGoneObjects()
    {
        if (_madeAhead.Count == 0) return;
        List<GameObject>? gone = null;
        foreach (var original in _madeAhead.Keys)
            if (original.IsDestroyed) (gone ??= new()).Add(original);
        if (gone is null) return;
        foreach (var original in gone)
        {
            _madeAhead.Remove(original);
            _stocked.Remove(original);
        }
        if (_makingAhead.Source is { } source && !_madeAhead.ContainsKey(source)) _makingAhead.Cancel();
        var left = _toMakeAhead.Count;
        for (var i = 0; i < left; i++)
        {
            var t = _toMakeAhead.Dequeue();
            if (_madeAhead.ContainsKey(t)) _toMakeAhead.Enqueue(t);
        }
    }

    public void Dispose()
    {
        // The last save of a run must not end it badly: a folder that cannot be written is logged.
        Store.TryFlush();
        Store.Dispose();
        Audio.Dispose();
        if (Current == this) Current = null;
    }
}

/// <summary>Engine components that own state in an engine system (physics bodies, sound voices).</summary>
internal interface ISystemComponent
{
    void OnJoin(Engine engine);
    void OnLeave(Engine engine);
}

/// <summary>Settings of a new engine.</summary>
public sealed class EngineOptions
{
    public int ScreenWidth { get; set; } = 600;
    public int ScreenHeight { get; set; } = 900;
    public bool FixedStep { get; set; }
    public int? Seed { get; set; }
    public string? AssetRoot { get; set; }
    public string? SaveDirectory { get; set; }
    public IAudioBackend? AudioBackend { get; set; }
    public Log? Log { get; set; }
    public IClock? Clock { get; set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
}

/// <summary>Where the game runs.</summary>
public enum RuntimePlatform
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}

/// <summary>The size of the screen (the window's drawable area) in pixels.</summary>
public sealed class Screen(int width, int height)
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
}
