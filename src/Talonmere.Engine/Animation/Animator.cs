namespace Talonmere.Engine;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> from named parameters, driving the <see cref="ClipPlayer"/>
/// on its object or a child. Parameters the graph does not know are ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The graph run.</summary>
    public AnimatorGraph? Graph;

    /// <summary>Playback speed of the graph's clips.</summary>
    public float Speed = 1f;

    /// <summary>Name of the current state ("" before the first).</summary>
    public string CurrentState => "";

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value)
    {
    }

    /// <summary>A bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => false;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value)
    {
    }

    /// <summary>Moves a float parameter toward <paramref name="value"/>, damped over <paramref name="dampTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
    }

    /// <summary>A float parameter (0 when unknown).</summary>
    public float GetFloat(string name) => 0f;

    /// <summary>Sets a trigger.</summary>
    public void SetTrigger(string name)
    {
    }

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name)
    {
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value)
    {
    }

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string state)
    {
    }
}
