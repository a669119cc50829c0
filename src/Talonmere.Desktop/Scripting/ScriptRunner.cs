using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using EInput = Talonmere.Engine.Input;

namespace Talonmere.Desktop.Scripting;

/// <summary>
/// Plays an input script on the frame loop. <see cref="BeforeFrame"/> runs before each frame, after
/// the devices were read: it moves through the steps and writes the input the current step holds
/// (a press, a held key, look or walk axes), so the game sees the script as it would a player. Waits
/// and time-outs are measured in the engine's real time, so a headless run is exact and repeatable.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>How long a click waits for its button to appear.</summary>
    public const float ClickTimeout = 5f;

    /// <summary>How long an expectation waits to be met.</summary>
    public const float ExpectTimeout = 15f;

    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly bool _canShoot;
    private int _index = -1;
    private double _stepStart;
    private int _stepFrames;
    private int _phase;
    private Vector2 _point;

    /// <summary>A runner for <paramref name="steps"/>; <paramref name="canShoot"/> when frames are drawn and can be saved.</summary>
    public ScriptRunner(IReadOnlyList<ScriptStep> steps, bool canShoot)
    {
        _steps = steps;
        _canShoot = canShoot;
    }

    /// <summary>True once every step ran (or one failed).</summary>
    public bool Finished { get; private set; }

    /// <summary>The one-line report of the step that failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The step running now, or null.</summary>
    public ScriptStep? Current => _index >= 0 && _index < _steps.Count ? _steps[_index] : null;

    /// <summary>Advances the script and writes this frame's input. Call once before every frame.</summary>
    public void BeforeFrame()
    {
        if (Finished)
        {
            return;
        }
        if (_index < 0)
        {
            Next();
        }
        // Several instant steps may run in one frame; a step that waits or holds input ends the loop.
        for (int guard = 0; guard < 64 && !Finished; guard++)
        {
            if (!Run(_steps[_index]))
            {
                _stepFrames++;
                return;
            }
            Next();
        }
    }

    private void Next()
    {
        _index++;
        _phase = 0;
        _stepFrames = 0;
        _stepStart = Time.RealTimeSinceStart;
        if (_index >= _steps.Count)
        {
            Finished = true;
        }
    }

    private double Elapsed => Time.RealTimeSinceStart - _stepStart;

    /// <summary>Runs <paramref name="step"/> for this frame; true when it is done and the next may start.</summary>
    private bool Run(ScriptStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Wait:
                return Elapsed >= step.A - 1e-6;
            case StepKind.Frames:
                return _stepFrames >= (int)step.A;
            case StepKind.Click:
                return Click(step);
            case StepKind.Key:
                return Press(step);
            case StepKind.Hold:
                ScriptInput.Set(step.Name, Elapsed < step.A);
                return Elapsed >= step.A;
            case StepKind.Look:
                return Look(step);
            case StepKind.Move:
                return Move(step);
            case StepKind.ExpectScene:
                return Expect(step, string.Equals(Scenes.Active?.Name, step.Name, StringComparison.OrdinalIgnoreCase), ExpectTimeout, "scene");
            case StepKind.ExpectPanel:
                return Expect(step, string.Equals(ScriptInput.TopPanel(), step.Name, StringComparison.OrdinalIgnoreCase), ExpectTimeout, "panel");
            case StepKind.ExpectShown:
            case StepKind.ExpectHidden:
                return Expect(step, ScriptInput.FindObject(step.Name) is { } o && o.ActiveInHierarchy == (step.Kind == StepKind.ExpectShown),
                    step.A > 0f ? step.A : ExpectTimeout, step.Kind == StepKind.ExpectShown ? "shown object" : "hidden object");
            case StepKind.ExpectPref:
                return Expect(step, Prefs.GetInt(step.Name) == (int)step.A, ExpectTimeout, "preference value");
            case StepKind.Bot:
                SetBot(step.A > 0.5f);
                return true;
            case StepKind.Shot:
                return Shot(step);
            default:
                Application.Quit();
                Finished = true;
                return false;
        }
    }

    /// <summary>Fails the script when <paramref name="met"/> has not held within <paramref name="timeout"/>.</summary>
    private bool Expect(ScriptStep step, bool met, float timeout, string what)
    {
        if (met)
        {
            return true;
        }
        if (Elapsed >= timeout)
        {
            Fail(step, $"no such {what} within {timeout:0} s (now: {(what == "panel" ? ScriptInput.TopPanel() : Scenes.Active?.Name) ?? "none"})");
        }
        return false;
    }

    /// <summary>A click: find the button (waiting for it), press on it for a frame, release on it the next.</summary>
    private bool Click(ScriptStep step)
    {
        if (_phase == 0)
        {
            var found = ScriptInput.FindButton(step.Name);
            if (found is null)
            {
                if (Elapsed >= ClickTimeout)
                {
                    Fail(step, $"no such button within {ClickTimeout:0} s");
                }
                return false;
            }
            _point = found.Value.Point;
            _phase = 1;
        }
        // The pointer belongs to the menus while the script clicks, even where the view had locked it.
        EInput.PointerLocked = false;
        EInput.SetPointerPosition(_point);
        EInput.SetPointerButton(PointerButton.Left, _phase == 1);
        _phase++;
        return _phase > 3;
    }

    /// <summary>
    /// Asks for this frame's picture (once the scene's world is drawn, if it is still loading); the
    /// next step waits for the next frame, so its input is not in the picture.
    /// </summary>
    private bool Shot(ScriptStep step)
    {
        if (_phase == 0 && _canShoot && ScreenCapture.Held)
        {
            return false;
        }
        if (_phase++ > 0)
        {
            return true;
        }
        if (_canShoot)
        {
            ScreenCapture.Request(step.Name);
        }
        else
        {
            Log.Warning($"Script line {step.Line}: 'shot' saves a picture only in a window run.");
        }
        return false;
    }

    private bool Press(ScriptStep step)
    {
        ScriptInput.Set(step.Name, _phase == 0);
        _phase++;
        return _phase > 2;
    }

    /// <summary>Turns the view by the step's degrees in one frame, through the look axes.</summary>
    private bool Look(ScriptStep step)
    {
        if (_phase == 0)
        {
            float dt = Time.UnscaledDeltaTime > 0f ? Time.UnscaledDeltaTime * Time.TimeScale : 1f / 60f;
            var body = Behaviour.FindObjectOfType<playerrotate>();
            var view = Behaviour.FindObjectOfType<camerarotate>();
            float kx = body is null ? 1f : body.sensitivityX * body.smooth * body.speed * dt;
            float ky = view is null ? 1f : view.sensitivityY * view.smooth * view.speed * dt;
            EInput.SetAxis("Mouse X", kx > 0f ? step.A / kx : 0f);
            EInput.SetAxis("Mouse Y", ky > 0f ? step.B / ky : 0f);
            _phase = 1;
            return false;
        }
        EInput.SetAxis("Mouse X", 0f);
        EInput.SetAxis("Mouse Y", 0f);
        return true;
    }

    private bool Move(ScriptStep step)
    {
        bool moving = Elapsed < step.C;
        EInput.SetAxis("Horizontal", moving ? step.A : 0f);
        EInput.SetAxis("Vertical", moving ? step.B : 0f);
        return !moving;
    }

    /// <summary>The hunting bot plays every hunting scene from now on (and the one running), or stops.</summary>
    private static void SetBot(bool on)
    {
        LaunchOptions.Bot = on;
        var player = Behaviour.FindObjectOfType<playercontroller>();
        if (player is null)
        {
            return;
        }
        var bot = player.SceneObject.GetComponent<HunterBot>();
        if (on && bot is null)
        {
            HunterBot.Attach(player.SceneObject);
        }
        else if (!on && bot is not null)
        {
            Behaviour.Destroy(bot);
        }
    }

    private void Fail(ScriptStep step, string why)
    {
        Failure = $"Script failed at line {step.Line} ({step.Text}): {why}.";
        Finished = true;
    }
}
