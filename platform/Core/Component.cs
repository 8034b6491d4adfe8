using System.Collections;
using System.Numerics;

namespace CutletDiner.Platform;

/// <summary>
/// Base of every behaviour on a scene object.
/// <para>Lifecycle, in the order the engine calls it:</para>
/// <list type="number">
/// <item><see cref="Awake"/> — the creation step: once, when the object joins a scene active (also
/// while a template is instanced or an object copied, before that call returns). Every object of the
/// hierarchy being added already exists, with its public fields set.</item>
/// <item><see cref="Start"/> — once, at the beginning of the first frame the component is enabled and
/// active, before any every-frame step of that frame. A component created during a frame starts on
/// the next one.</item>
/// <item><see cref="Update"/> — every frame while enabled and active, in creation order.</item>
/// <item><see cref="OnDestroy"/> — when the object (or the component) leaves the scene at the end of
/// the frame in which it was destroyed.</item>
/// </list>
/// Delayed calls and routines started here belong to the component and die with it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    private GameObject? _owner;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object yet.");

    /// <summary>The object, or null while the component is not on one yet.</summary>
    internal GameObject? OwnerOrNull => _owner;

    public Transform Transform => GameObject.Transform;

    /// <summary>The engine of the object's scene. Valid from <see cref="Awake"/> on.</summary>
    public Engine Engine => GameObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a scene.");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EnabledChanged();
        }
    }

    /// <summary>For engine components that keep state in an engine system (physics).</summary>
    private protected virtual void EnabledChanged()
    {
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsRemoved { get; set; }

    internal int UpdateIndex { get; set; } = -1;

    /// <summary>Where the component is in the engine's list of its kind (drawables, animators), so
    /// that leaving the scene takes it out without a search.</summary>
    internal int KindIndex { get; set; } = -1;

    internal void Attach(GameObject owner) => _owner = owner;

    /// <summary>Back to a component that has never been in a scene (a kept copy made again).</summary>
    internal void Renew()
    {
        IsAwake = false;
        IsStarted = false;
        IsRemoved = false;
        UpdateIndex = -1;
        KindIndex = -1;
    }

    /// <summary>The creation step.</summary>
    protected internal virtual void Awake() { }

    /// <summary>The step before the first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>The every-frame step.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called when the component leaves the scene.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Copies the settings of an engine component of the same type (public fields of game
    /// components are copied by the engine itself).</summary>
    protected internal virtual void CopySettingsFrom(Component source, CloneMap map) { }

    // Shortcuts to the engine's facilities, for brevity in behaviours.
    protected Time Time => Engine.Time;
    protected Input Input => Engine.Input;
    protected Physics2D Physics => Engine.Physics;
    protected Resources Resources => Engine.Resources;
    protected Log Log => Engine.Log;

    public GameObject? Find(string name) => Engine.Find(name);

    public GameObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public GameObject Instantiate(GameObject original, Vector3 position, Vector3 eulerAngles, Transform? parent = null, Action<GameObject>? configure = null) =>
        Engine.Instantiate(original, position, eulerAngles, parent, configure);

    public void Destroy(GameObject target) => Engine.Destroy(target);

    /// <summary>Calls the method of that name on this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Engine.Scheduler.Invoke(this, methodName, delay, rate);

    /// <summary>Cancels the delayed calls of that method on this component.</summary>
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.Scheduler.IsInvoking(this, methodName);

    /// <summary>Starts a routine: it runs at once up to its first wait, then resumes on later frames.
    /// Yield null to wait a frame, a <see cref="WaitForSeconds"/> to wait game time, another routine's
    /// enumerator to run it to its end, or a started <see cref="Routine"/> to wait until it has ended.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine);

    /// <summary>Starts the routine returned by this component's method of that name.</summary>
    public Routine StartCoroutine(string methodName) => Engine.Scheduler.StartRoutine(this, MessageDispatch.CallRoutine(this, methodName));

    public void StopCoroutine(Routine routine) => routine.Stop();

    public void StopAllCoroutines() => Engine.Scheduler.StopRoutines(this);
}
