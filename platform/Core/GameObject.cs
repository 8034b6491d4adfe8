namespace CutletDiner.Platform;

/// <summary>
/// A named, tagged node of the scene graph carrying components.
/// <para>An object made with <c>new</c> is detached: it belongs to no scene, runs nothing and serves
/// as a template or as a hierarchy being built. It joins a scene through
/// <see cref="Engine.Spawn"/>, <see cref="Engine.Instantiate(GameObject, Transform?, Action{GameObject}?)"/>
/// or a scene builder, at which point its components' creation steps run.</para>
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components;
    private string _name;
    private string _tag = "Untagged";
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, 0, 0)
    {
    }

    /// <summary>An object with room for as many components and children as it will have (a copy).</summary>
    internal GameObject(string name, int components, int children)
    {
        _name = name;
        _components = new List<Component>(components);
        Transform = new Transform(this, children);
    }

    /// <summary>The order in which the object joined its engine's scene (numbered by that engine,
    /// from 1; 0 while detached); the scene's find order follows it.</summary>
    public long Id { get; private set; }

    public Transform Transform { get; }

    /// <summary>The engine whose scene holds this object, or null while detached.</summary>
    public Engine? Engine { get; private set; }

    public bool IsInScene => IsAlive;

    /// <summary>Destruction has been asked for; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The object has left the scene for good.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object is in a scene and not yet removed.</summary>
    public bool IsAlive => Engine is not null && !IsDestroyed;

    /// <summary>On a template: copies of it that are destroyed are kept and made again from it by
    /// the next copy, so that a stream of short-lived copies (confetti) allocates nothing. For
    /// objects that nothing refers to once they are gone: a kept reference would see the object
    /// come back as a new copy. Only for templates of plain components (their fields values and
    /// references) and sprites and animators; others are copied anew as usual.</summary>
    public bool ReuseCopies { get; set; }

    private string? _cloneName;
    private string? _cloneNameOf;

    /// <summary>The name of a copy of this object: name + "(Clone)", made once per name.</summary>
    internal string CloneName
    {
        get
        {
            if (!ReferenceEquals(_cloneNameOf, _name))
            {
                _cloneName = _name + "(Clone)";
                _cloneNameOf = _name;
            }
            return _cloneName!;
        }
    }

    /// <summary>Kept across scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            var old = _name;
            _name = value;
            Engine?.Registry.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Engine?.Registry.Retagged(this, old);
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents: an inactive parent hides and stops its subtree.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        Engine?.CheckNotDrawing();
        _activeSelf = active;
        Engine?.Physics.SubtreeChanged(this);
        if (active && Engine is not null && ActiveInHierarchy) Engine.AwakeSubtree(this);
    }

    /// <summary>Adds a component. On an active object in a scene its creation step runs at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.OwnerOrNull is not null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        if (Engine is not null)
        {
            Engine.RegisterComponent(component);
            if (ActiveInHierarchy) Engine.AwakeComponent(component);
        }
        return component;
    }

    internal void RemoveComponentNow(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The component on this object or, depth first, on its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            if (!includeInactive && !c.ActiveInHierarchy) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The component on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Direct child by name (active or not), or null.</summary>
    public GameObject? FindChild(string name) => Transform.Find(name)?.GameObject;

    /// <summary>Calls the method of that name on every component of this object that has one,
    /// passing <paramref name="argument"/> when the method takes a parameter.</summary>
    public void SendMessage(string methodName, object? argument = null) => MessageDispatch.Send(this, methodName, argument);

    public override string ToString() => $"{Name} #{Id}";

    /// <summary>How many physics components (bodies, colliders) in a scene this object carries.</summary>
    internal int PhysicsCount { get; set; }

    internal void Attach(Engine engine, long id)
    {
        Engine = engine;
        Id = id;
    }

    internal void Detach() => Engine = null;

    /// <summary>Back to a detached object that has never been in a scene (a kept copy made again).</summary>
    internal void Renew()
    {
        IsDestroyed = false;
        IsDestroying = false;
        KeepAcrossLoads = false;
    }

    internal void OnParentChanged()
    {
        if (Engine is not null && ActiveInHierarchy) Engine.AwakeSubtree(this);
    }

    internal void SetKeepAcrossLoads(bool keep) => KeepAcrossLoads = keep;
}
