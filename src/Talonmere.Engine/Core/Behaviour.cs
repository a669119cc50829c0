using System.Collections;

namespace Talonmere.Engine;

/// <summary>
/// The base of every game script. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active (after its scene or template copy is complete);</item>
/// <item><see cref="OnEnabled"/> each time the behaviour becomes enabled on an active object (right after OnCreate the first time);</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame after creation, before the first <see cref="OnFrame"/>;</item>
/// <item><see cref="OnFrame"/> every frame, then routines and delayed calls that are due, then fixed physics steps with <see cref="OnContact"/>;</item>
/// <item><see cref="OnLateFrame"/> after every behaviour's frame updates;</item>
/// <item><see cref="OnDisabled"/> when disabled or deactivated, and <see cref="OnDestroyed"/> at the end of the frame in which it was destroyed.</item>
/// </list>
/// A behaviour created during a frame starts on the next frame. <see cref="Enabled"/> gates the frame hooks.
/// Exceptions thrown by a hook are logged as one line and never reach other behaviours.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool EnabledNotified;
    internal int CreatedFrame;

    /// <summary>Whether the frame hooks run. Changing it calls OnEnabled or OnDisabled on a live, active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            SceneGraph.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>Once, when the object is first active.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Before the behaviour's first frame.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every frame while enabled and active.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>After every behaviour's frame update.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>When a physics contact with <paramref name="other"/> begins.</summary>
    protected internal virtual void OnContact(SceneObject other)
    {
    }

    /// <summary>When the behaviour is disabled or its object deactivated.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>At the end of the frame in which the behaviour or its object was destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Starts a timed routine. It runs at once up to its first yield; it may yield <c>null</c> (next frame),
    /// <see cref="Wait"/> instructions, a scene load operation or another routine. It stops when the
    /// object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>Stops one routine started by this behaviour.</summary>
    public void StopRoutine(Routine? routine) => Routines.Stop(routine);

    /// <summary>Stops every routine started by this behaviour.</summary>
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls the parameterless method named <paramref name="method"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void CallLater(string method, float seconds) => DelayedCalls.Schedule(this, method, seconds, -1f);

    /// <summary>Calls the method after <paramref name="seconds"/> and then every <paramref name="interval"/> seconds of scaled time.</summary>
    public void CallRepeating(string method, float seconds, float interval) => DelayedCalls.Schedule(this, method, seconds, interval);

    /// <summary>Cancels pending delayed calls of the method named <paramref name="method"/>.</summary>
    public void CancelCall(string method) => DelayedCalls.Cancel(this, method);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelAllCalls() => DelayedCalls.Cancel(this, null);

    /// <summary>Whether a delayed call of the method is pending.</summary>
    public bool IsCallPending(string method) => DelayedCalls.IsPending(this, method);

    /// <summary>Sends a named message to this object and its ancestors.</summary>
    public void SendUpward(string message, bool requireReceiver = false) => Messages.SendUpward(SceneObject, message, requireReceiver);

    /// <summary>Sends a named message with an argument to this object and its ancestors.</summary>
    public void SendUpward<T>(string message, T arg, bool requireReceiver = false) => Messages.SendUpward(SceneObject, message, arg, requireReceiver);

    /// <summary>Sends a named message to this object and its descendants.</summary>
    public void Broadcast(string message, bool requireReceiver = false) => Messages.Broadcast(SceneObject, message, requireReceiver);

    /// <summary>Sends a named message with an argument to this object and its descendants.</summary>
    public void Broadcast<T>(string message, T arg, bool requireReceiver = false) => Messages.Broadcast(SceneObject, message, arg, requireReceiver);

    /// <summary>Sends a named message to this object only.</summary>
    public void Send(string message, bool requireReceiver = false) => Messages.Send(SceneObject, message, requireReceiver);

    /// <summary>Sends a named message with an argument to this object only.</summary>
    public void Send<T>(string message, T arg, bool requireReceiver = false) => Messages.Send(SceneObject, message, arg, requireReceiver);

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component) => SceneGraph.DestroyComponent(component);

    /// <summary>The first live behaviour of type <typeparamref name="T"/> on an active object.</summary>
    public static T? FindObjectOfType<T>() where T : class => SceneGraph.FindObjectOfType<T>();

    /// <summary>Every live behaviour of type <typeparamref name="T"/> on active objects.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => SceneGraph.FindObjectsOfType<T>();

    /// <summary>Copies a template with its whole subtree into the scene.</summary>
    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Templates.Create(template, position, rotation);

    internal void ResetLifecycle()
    {
        Created = false;
        Started = false;
        EnabledNotified = false;
        CreatedFrame = 0;
    }
}
