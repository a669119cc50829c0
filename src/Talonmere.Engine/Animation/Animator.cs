namespace Talonmere.Engine;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> from named parameters, driving the <see cref="ClipPlayer"/>
/// on its object or a child (found once). Each frame, after the frame's behaviours, the first
/// transition whose conditions all hold ("Any" transitions first, then the current state's) moves
/// to its target state with a cross-fade; the triggers it tested are consumed. Parameters the graph
/// neither declares nor tests are ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The graph run.</summary>
    public AnimatorGraph? Graph;

    /// <summary>Playback speed of the graph's clips (written to the clip player's speed).</summary>
    public float Speed = 1f;

    /// <summary>The clip player driven; found on the object or a child when left null.</summary>
    public ClipPlayer? Player;

    private Dictionary<string, Parameter> _parameters = new();
    private AnimatorGraph? _builtFor;
    private AnimatorState? _state;
    private float _stateTime;
    private bool _playerSearched;
    private HashSet<string> _reported = new();

    /// <summary>Name of the current state ("" before the first).</summary>
    public string CurrentState => _state?.Name ?? "";

    /// <summary>Seconds (scaled, times <see cref="Speed"/>) spent in the current state.</summary>
    public float StateTime => _stateTime;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value)
    {
        if (Lookup(name) is { } p)
        {
            p.Value = value ? 1f : 0f;
        }
    }

    /// <summary>A bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => Lookup(name) is { } p && p.Value != 0f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value)
    {
        if (Lookup(name) is { } p)
        {
            p.Value = value;
        }
    }

    /// <summary>
    /// Moves a float parameter toward <paramref name="value"/>: each call closes the fraction
    /// 1 - e^(-deltaTime / dampTime) of the gap (at once when <paramref name="dampTime"/> is 0 or less).
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (Lookup(name) is not { } p)
        {
            return;
        }
        if (dampTime <= 0f || float.IsNaN(p.Value))
        {
            p.Value = value;
            return;
        }
        float k = 1f - MathF.Exp(-MathF.Max(deltaTime, 0f) / dampTime);
        p.Value += (value - p.Value) * k;
    }

    /// <summary>A float parameter (0 when unknown).</summary>
    public float GetFloat(string name) => Lookup(name)?.Value ?? 0f;

    /// <summary>Sets a trigger; it stays set until a transition uses it.</summary>
    public void SetTrigger(string name)
    {
        if (Lookup(name) is { } p)
        {
            p.Value = 1f;
        }
    }

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name)
    {
        if (Lookup(name) is { } p)
        {
            p.Value = 0f;
        }
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value)
    {
        if (Lookup(name) is { } p)
        {
            p.Value = value;
        }
    }

    /// <summary>An int parameter (0 when unknown).</summary>
    public int GetInteger(string name) => (int)(Lookup(name)?.Value ?? 0f);

    /// <summary>Jumps to a state at once, without a fade.</summary>
    public void Play(string state)
    {
        if (Graph is null)
        {
            return;
        }
        Build();
        var s = FindState(state);
        if (s is not null)
        {
            Enter(s, 0f);
        }
    }

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (Graph is not null && _state is null)
        {
            Build();
            EnterDefault();
        }
    }

    /// <inheritdoc />
    protected internal override void OnRegistered() => AnimationSystem.Add(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered() => AnimationSystem.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        _parameters = new Dictionary<string, Parameter>();
        _builtFor = null;
        _state = null;
        _stateTime = 0f;
        _playerSearched = false;
        _reported = new HashSet<string>();
    }

    internal void Evaluate(float dt)
    {
        var graph = Graph;
        if (graph is null)
        {
            return;
        }
        Build();
        if (_state is null)
        {
            EnterDefault();
            if (_state is null)
            {
                return;
            }
        }
        var player = ResolvePlayer();
        if (player is not null)
        {
            player.Speed = Speed;
        }
        _stateTime += dt * Speed;
        var transitions = graph.Transitions;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (t is null)
                {
                    continue;
                }
                bool any = t.From == AnimatorTransition.AnyState;
                if (pass == 0 ? !any : any || t.From != _state.Name)
                {
                    continue;
                }
                if (any && !t.CanTransitionToSelf && t.To == _state.Name)
                {
                    continue;
                }
                if (!Passes(t))
                {
                    continue;
                }
                var target = FindState(t.To);
                if (target is null)
                {
                    continue;
                }
                Consume(t);
                Enter(target, t.FadeLength);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedStateTime() < t.ExitTime)
        {
            return false;
        }
        if (t.Conditions.Count == 0 && !t.HasExitTime)
        {
            // A transition with nothing to wait for would fire every frame.
            return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!_parameters.TryGetValue(c.Parameter, out var p))
            {
                return false;
            }
            bool ok = c.Mode switch
            {
                ConditionMode.IsTrue => p.Value != 0f,
                ConditionMode.IsFalse => p.Value == 0f,
                ConditionMode.Greater => p.Value > c.Threshold,
                ConditionMode.Less => p.Value < c.Threshold,
                ConditionMode.EqualTo => (int)p.Value == (int)c.Threshold,
                ConditionMode.NotEqualTo => (int)p.Value != (int)c.Threshold,
                ConditionMode.Trigger => p.Value != 0f,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode == ConditionMode.Trigger && _parameters.TryGetValue(conditions[i].Parameter, out var p))
            {
                p.Value = 0f;
            }
        }
    }

    // Fraction of the state's clip played (seconds in the state when it has no clip).
    private float NormalizedStateTime()
    {
        var player = ResolvePlayer();
        float length = 0f;
        float speed = _state!.Speed;
        if (player is not null && _state.Clip is { } clip)
        {
            length = player.GetLength(clip);
        }
        return length > 0f ? _stateTime * speed / length : _stateTime;
    }

    private void EnterDefault()
    {
        var graph = Graph!;
        var s = FindState(graph.DefaultState) ?? (graph.States.Count > 0 ? graph.States[0] : null);
        if (s is not null)
        {
            Enter(s, 0f);
        }
    }

    private void Enter(AnimatorState state, float fade)
    {
        _state = state;
        _stateTime = 0f;
        if (state.Clip is null)
        {
            return;
        }
        var player = ResolvePlayer();
        if (player is null)
        {
            return;
        }
        var clip = player.Resolve(state.Clip);
        if (clip is null)
        {
            return;
        }
        player.SetSpeed(state.Clip, state.Speed);
        player.Restart(clip, MathF.Max(fade, 0f));
    }

    private AnimatorState? FindState(string name)
    {
        var states = Graph!.States;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i] is { } s && s.Name == name)
            {
                return s;
            }
        }
        if (_reported.Add(name))
        {
            Log.Error($"Animator on {(IsAlive ? SceneObject.Name : "an object")} has no state {name}.");
        }
        return null;
    }

    private ClipPlayer? ResolvePlayer()
    {
        if (Player is not null && !Component.Alive(Player))
        {
            Player = null;
            _playerSearched = false;
        }
        if (Player is null && !_playerSearched && IsAlive)
        {
            _playerSearched = true;
            Player = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(includeInactive: true);
        }
        return Player;
    }

    private Parameter? Lookup(string name)
    {
        if (Graph is null)
        {
            return null;
        }
        Build();
        return _parameters.TryGetValue(name, out var p) ? p : null;
    }

    private void Build()
    {
        var graph = Graph;
        if (ReferenceEquals(graph, _builtFor) || graph is null)
        {
            return;
        }
        _builtFor = graph;
        _parameters.Clear();
        _state = null;
        foreach (var p in graph.Parameters)
        {
            if (p is not null)
            {
                _parameters[p.Name] = new Parameter { Value = p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue };
            }
        }
        foreach (var t in graph.Transitions)
        {
            if (t is null)
            {
                continue;
            }
            foreach (var c in t.Conditions)
            {
                if (c is not null && !_parameters.ContainsKey(c.Parameter))
                {
                    _parameters[c.Parameter] = new Parameter();
                }
            }
        }
    }

    private sealed class Parameter
    {
        public float Value;
    }
}
