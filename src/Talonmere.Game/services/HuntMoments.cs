using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Saves a picture of the screen at chosen moments of a hunt: the scope coming up, the first kill,
/// the complete or the fail panel opening. Each picture is taken once, a moment after its event,
/// so the view has settled (the scope narrowed, the carcass fallen, the panel filled in).
/// </summary>
public sealed class HuntMoments : Behaviour
{
    /// <summary>The moments that can be asked for.</summary>
    public static readonly string[] Names = ["scope", "kill", "complete", "fail"];

    /// <summary>Real seconds between an event and its picture.</summary>
    public float settle = 0.6f;

    /// <summary>The scope view object of the HUD.</summary>
    public SceneObject? scope;

    /// <summary>The level-complete panel.</summary>
    public SceneObject? complete;

    /// <summary>The level-fail panel.</summary>
    public SceneObject? fail;

    /// <summary>The HUD, whose clock and counter are written to the log with each picture.</summary>
    public HUDMenuController? hud;

    /// <summary>Quit the game once every picture is saved.</summary>
    public bool quitWhenDone;

    private readonly List<Shot> _shots = new();
    private int _kills = -1;
    private int _saved;

    private sealed class Shot
    {
        public required string Moment;
        public required string File;
        public double At = -1;
        public bool Taken;
    }

    /// <summary>Asks for a picture of <paramref name="moment"/> saved at <paramref name="file"/>.</summary>
    public void Add(string moment, string file) => _shots.Add(new Shot { Moment = moment, File = file });

    protected override void OnCreate() => ScreenCapture.Saved += OnSaved;

    protected override void OnDestroyed() => ScreenCapture.Saved -= OnSaved;

    private void OnSaved(string path)
    {
        foreach (var shot in _shots)
        {
            if (shot.Taken && Path.GetFullPath(shot.File) == path)
            {
                _saved++;
            }
        }
        if (quitWhenDone && _saved >= _shots.Count)
        {
            Application.Quit();
        }
    }

    protected override void OnLateFrame()
    {
        if (_kills < 0)
        {
            _kills = DataCentre.BirdHunted;
        }
        double now = Time.RealTimeSinceStart;
        foreach (var shot in _shots)
        {
            if (shot.Taken)
            {
                continue;
            }
            if (shot.At < 0 && Happened(shot.Moment))
            {
                shot.At = now + settle;
            }
            if (shot.At >= 0 && now >= shot.At)
            {
                shot.Taken = true;
                ScreenCapture.Request(shot.File);
                Log.Info($"Moment {shot.Moment}: clock {hud?.TimeLabel?.Value}, quarry {hud?.BeastsLabel?.Value}, scope {(scope is not null && scope.ActiveInHierarchy ? "up" : "down")}");
            }
        }
    }

    private bool Happened(string moment) => moment switch
    {
        "scope" => scope is not null && scope.ActiveInHierarchy,
        "kill" => DataCentre.BirdHunted > _kills,
        "complete" => complete is not null && complete.ActiveInHierarchy,
        "fail" => fail is not null && fail.ActiveInHierarchy,
        _ => false,
    };
}
