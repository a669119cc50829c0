using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a place in the hierarchy,
/// a <see cref="Transform"/> and its components. Objects made with <c>new</c> join the loaded scene;
/// templates (<see cref="CreateTemplate"/>) stay outside it until copied with <see cref="Templates.Create"/>.
/// </summary>
public sealed class SceneObject
{
    // Room for a few children from the start: a bullet hole parented to a tree mid-hunt adds none.
    private readonly List<SceneObject> _children = new(4);
    internal readonly List<Component> ComponentList = new();
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;
    private SceneObject? _parent;

    /// <summary>Creates an object in the loaded scene, optionally under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(name, isTemplate: parent?.IsTemplate ?? false)
    {
        if (parent is not null)
        {
            SetParent(parent, keepWorld: false);
        }
        if (!IsTemplate)
        {
            SceneGraph.Register(this);
        }
    }

    private SceneObject(string name, bool isTemplate)
    {
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    /// <summary>Creates a template: an object outside the scene that is only ever copied.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, isTemplate: true);

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>True for templates and their children.</summary>
    public bool IsTemplate { get; }

    /// <summary>True once the object was destroyed (at the end of the frame of its destruction).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Whether the object survives scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    internal bool Live { get; set; }

    internal bool IndexedActive { get; set; }

    /// <summary>Null-safe liveness test.</summary>
    public static bool Alive(SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>The tag the game uses to find the object ("Untagged" by default). Never null.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            var v = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (v == _tag)
            {
                return;
            }
            SceneGraph.OnTagChanging(this);
            _tag = v;
            SceneGraph.OnTagChanged(this);
        }
    }

    /// <summary>True when the object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o._parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    /// <summary>The parent object, or null at the root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>The direct children, in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The topmost ancestor (the object itself at the root).</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null)
            {
                o = o._parent;
            }
            return o;
        }
    }

    /// <summary>Sets the active flag; hooks of the affected behaviours run at once on a live object.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            SceneGraph.OnActiveChanged(this, isActive);
        }
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null for the root), keeping its world pose by default.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == _parent || parent == this)
        {
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                Log.Error($"Cannot parent {Name} under its own descendant {parent!.Name}.");
                return;
            }
        }
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        bool isActive = ActiveInHierarchy;
        if (Live && wasActive != isActive)
        {
            SceneGraph.OnActiveChanged(this, isActive);
        }
    }

    /// <summary>The object's place among its parent's children (0 is drawn first), or 0 at the root.</summary>
    public int SiblingIndex => _parent is null ? 0 : _parent._children.IndexOf(this);

    /// <summary>Moves the object to place <paramref name="index"/> among its siblings (clamped), which sets its UI draw order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }
        var list = _parent._children;
        int from = list.IndexOf(this);
        int to = Math.Clamp(index, 0, list.Count - 1);
        if (from < 0 || from == to)
        {
            return;
        }
        list.RemoveAt(from);
        list.Insert(to, this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds an existing, unattached component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        ComponentList.Add(component);
        if (!IsTemplate)
        {
            SceneGraph.OnComponentAdded(this, component);
        }
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsRemoved)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Whether the object has a component of type <typeparamref name="T"/>.</summary>
    public bool Has<T>() where T : class => GetComponent<T>() is not null;

    /// <summary>All components assignable to <typeparamref name="T"/>.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsRemoved)
            {
                result.Add(t);
            }
        }
        return result;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsRemoved)
            {
                result.Add(t);
            }
        }
        foreach (var child in _children)
        {
            child.CollectInChildren(result, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A descendant by name (depth first), or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
            var d = c.FindDescendant(name);
            if (d is not null)
            {
                return d;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="other"/> is this object or one of its descendants.</summary>
    public bool IsSelfOrDescendant(SceneObject other)
    {
        for (var o = other; o is not null; o = o._parent)
        {
            if (o == this)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Marks the object (made a root first) to survive scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (_parent is not null)
        {
            SetParent(null, keepWorld: true);
        }
        KeptAcrossLoads = true;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        SceneGraph.Destroy(obj, delay);
    }

    /// <summary>Finds the first active object with <paramref name="tag"/> through the tag index.</summary>
    public static SceneObject? FindWithTag(string tag) => SceneGraph.FindWithTag(tag);

    /// <summary>Every active object with <paramref name="tag"/>, as a new array.</summary>
    public static SceneObject[] FindObjectsWithTag(string tag) => SceneGraph.FindObjectsWithTag(tag);

    /// <summary>Number of active objects with <paramref name="tag"/>, read from the tag index.</summary>
    public static int CountWithTag(string tag) => SceneGraph.CountWithTag(tag);

    /// <summary>Finds an active object by name (walks the scene; for set-up code only).</summary>
    public static SceneObject? Find(string name) => SceneGraph.FindByName(name);

    internal void AddChildInternal(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    internal void DetachFromParentInternal()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void SetTagSilently(string tag) => _tag = tag;

    internal static SceneObject NewClone(string name) => new(name, isTemplate: false);

    /// <summary>World position shortcut.</summary>
    public Vector3 Position => Transform.Position;

    /// <inheritdoc />
    public override string ToString() => Name;
}
