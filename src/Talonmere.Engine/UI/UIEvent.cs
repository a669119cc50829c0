namespace Talonmere.Engine;

/// <summary>
/// A list of listeners that is invoked without allocating. Listeners added while the event is
/// being raised are called from the next raise on; listeners removed while it is raised are not
/// called any more. An exception thrown by a listener is logged as one line and the others still run.
/// </summary>
/// <typeparam name="TListener">The delegate type of the listeners.</typeparam>
public abstract class UIEvent<TListener> where TListener : Delegate
{
    private readonly List<TListener?> _listeners = new();
    private readonly List<string> _bindings = new();
    private int _raising;
    private bool _hasHoles;

    /// <summary>Number of listeners.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _listeners.Count; i++)
            {
                if (_listeners[i] is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Adds a listener (the same listener may be added more than once and is then called as often).</summary>
    public void AddListener(TListener listener)
    {
        if (listener is not null)
        {
            _listeners.Add(listener);
            // A named method (not a lambda) is bound under its own name.
            string name = listener.Method.Name;
            if (name.IndexOf('<') < 0)
            {
                _bindings.Add(name);
            }
        }
    }

    /// <summary>Adds a listener bound under <paramref name="bindingName"/>, e.g. "LoadLevel(3)", for tools and scripted input.</summary>
    public void AddListener(TListener listener, string bindingName)
    {
        if (listener is not null)
        {
            _listeners.Add(listener);
            _bindings.Add(bindingName);
        }
    }

    /// <summary>Adds a name the event is bound under, for a handler a listener reaches indirectly.</summary>
    public void AddBindingName(string bindingName) => _bindings.Add(bindingName);

    /// <summary>The names this event is bound under: named methods and the names given with their listeners.</summary>
    public IReadOnlyList<string> BindingNames => _bindings;

    /// <summary>Whether the event is bound under <paramref name="name"/>, ignoring case.</summary>
    public bool IsBoundTo(string name)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (string.Equals(_bindings[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(TListener listener)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            if (_listeners[i] is { } l && l.Equals(listener))
            {
                RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        if (_raising > 0)
        {
            for (int i = 0; i < _listeners.Count; i++)
            {
                _listeners[i] = null;
            }
            _hasHoles = true;
        }
        else
        {
            _listeners.Clear();
        }
        _bindings.Clear();
    }

    /// <summary>Copies the listeners of <paramref name="other"/> into this event.</summary>
    internal void CopyFrom(UIEvent<TListener> other)
    {
        for (int i = 0; i < other._listeners.Count; i++)
        {
            if (other._listeners[i] is { } l)
            {
                _listeners.Add(l);
            }
        }
        _bindings.AddRange(other._bindings);
    }

    /// <summary>Calls <paramref name="call"/> for each listener present when raising began.</summary>
    protected void Raise<TArg>(TArg arg, Action<TListener, TArg> call)
    {
        _raising++;
        try
        {
            int count = _listeners.Count;
            for (int i = 0; i < count && i < _listeners.Count; i++)
            {
                var l = _listeners[i];
                if (l is null)
                {
                    continue;
                }
                try
                {
                    call(l, arg);
                }
                catch (Exception e)
                {
                    Log.Error("UI event listener failed: " + e.Message);
                }
            }
        }
        finally
        {
            _raising--;
            if (_raising == 0 && _hasHoles)
            {
                _listeners.RemoveAll(static l => l is null);
                _hasHoles = false;
            }
        }
    }

    private void RemoveAt(int i)
    {
        if (_raising > 0)
        {
            _listeners[i] = null;
            _hasHoles = true;
        }
        else
        {
            _listeners.RemoveAt(i);
        }
    }
}

/// <summary>The click handlers of a <see cref="Button"/>.</summary>
public sealed class ButtonClickedEvent : UIEvent<Action>
{
    private static readonly Action<Action, int> CallOne = static (l, _) => l();

    /// <summary>Calls every listener.</summary>
    public void Invoke() => Raise(0, CallOne);
}

/// <summary>The value-changed handlers of a <see cref="Scrollbar"/>.</summary>
public sealed class ScrollbarEvent : UIEvent<Action<float>>
{
    private static readonly Action<Action<float>, float> CallOne = static (l, v) => l(v);

    /// <summary>Calls every listener with <paramref name="value"/>.</summary>
    public void Invoke(float value) => Raise(value, CallOne);
}
