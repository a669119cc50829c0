using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>: a behaviour, a collider, a renderer...
/// Components are copied field by field when their object is copied from a template.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The attached object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>Whether the component is attached and its object not destroyed.</summary>
    public bool IsAlive => _sceneObject is { IsDestroyed: false } && !IsRemoved;

    /// <summary>True once the component itself was destroyed.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>The attached object's tag.</summary>
    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal SceneObject? Owner => _sceneObject;

    /// <summary>Null-safe liveness test, the way game code checks a reference that may have been destroyed.</summary>
    public static bool Alive(Component? c) => c is not null && c.IsAlive;

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on the object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> on the object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called when the component becomes part of the live scene (after creation or a template copy).</summary>
    protected internal virtual void OnRegistered()
    {
    }

    /// <summary>Called when the component leaves the live scene (destroyed, or its scene unloaded).</summary>
    protected internal virtual void OnUnregistered()
    {
    }

    /// <summary>
    /// Called on a fresh copy made from a template, before references are remapped, so the copy
    /// can drop runtime state (handles, caches) that must not be shared with the original.
    /// </summary>
    protected internal virtual void OnCopied()
    {
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>World position of the attached object.</summary>
    protected Vector3 Position => Transform.Position;
}
