using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Keeps the hunting journal's record of the hunt being played: the guns report each shot and what
/// the ray struck, the animals report their death, and the recorder follows the player's path and
/// the level's outcome. The record is added to the journal once, when the level is complete or
/// failed, or as "quit" when the hunt is left before that.
/// </summary>
public sealed class JournalRecorder : Behaviour
{
    /// <summary>Seconds between two points of the player's path.</summary>
    public const float PathStep = 1f;

    /// <summary>Most path points kept; a longer hunt keeps every other point.</summary>
    public const int MaxPathPoints = 400;

    public GameMaster? level;
    public SceneObject? player;
    public weaponselector? weapons;
    public SceneObject? failPanel;
    public string mode = "campaign";
    public string timeOfDay = "day";

    /// <summary>The level's index as the journal keeps it; -1 for the campaign's saved level.</summary>
    public int levelIndex = -1;

    /// <summary>The hunt's record, filled as it goes.</summary>
    public HuntRecord record = new();

    /// <summary>True once the record is in the journal.</summary>
    public bool written;

    private bool _shotHit;
    private float _nextPoint;
    private float _started;

    /// <summary>The recorder of the hunt being played, or null.</summary>
    public static JournalRecorder? Active { get; private set; }

    protected override void OnCreate()
    {
        Active = this;
        record.Path.Capacity = MaxPathPoints + 1;
        Application.Quitting += Leave;
    }

    protected override void OnStart()
    {
        record.When = DateTime.Now;
        record.Mode = mode;
        record.TimeOfDay = timeOfDay;
        record.Environment = DataCentre.EnvID;
        record.Level = levelIndex >= 0 ? levelIndex : DataCentre.CurrentLevel;
        _started = (float)Time.TimeSinceStart;
    }

    protected override void OnDestroyed()
    {
        Application.Quitting -= Leave;
        Leave();
        if (Active == this)
        {
            Active = null;
        }
    }

    /// <summary>A gun fired one shot (however many pellets it throws).</summary>
    public void ShotFired()
    {
        if (written)
        {
            return;
        }
        record.Shots++;
        _shotHit = false;
    }

    /// <summary>A ray of the last shot struck <paramref name="target"/>; a huntable animal makes the shot a hit (once per shot).</summary>
    public void RayStruck(SceneObject target)
    {
        if (written || _shotHit || record.Shots == 0 || target.GetComponentInParent<DamageManager>() is null)
        {
            return;
        }
        _shotHit = true;
        record.Hits++;
    }

    /// <summary>A huntable animal died: its species, the distance from the player, the weapon in hand and the place.</summary>
    public void AnimalKilled(Behaviour animal)
    {
        if (written)
        {
            return;
        }
        var at = animal.Transform.Position;
        float distance = player is { IsDestroyed: false } ? Vector3.Distance(player.Transform.Position, at) : 0f;
        record.Kills.Add(new HuntKill(Species(animal.SceneObject.Name), distance, WeaponName(), new Vector2(at.X, at.Z)));
    }

    protected override void OnFrame()
    {
        if (written)
        {
            return;
        }
        FollowPath();
        if (OutcomeNow() is { } outcome)
        {
            Write(outcome);
        }
    }

    private void FollowPath()
    {
        if (player is not { IsDestroyed: false } || Time.TimeSinceStart < _nextPoint)
        {
            return;
        }
        _nextPoint = (float)Time.TimeSinceStart + PathStep;
        var p = player.Transform.Position;
        if (record.Path.Count >= MaxPathPoints)
        {
            // Thin the path in place: every other point goes, the shape stays.
            int kept = 0;
            for (int i = 0; i < record.Path.Count; i += 2)
            {
                record.Path[kept++] = record.Path[i];
            }
            record.Path.RemoveRange(kept, record.Path.Count - kept);
        }
        record.Path.Add(new Vector2(p.X, p.Z));
    }

    /// <summary>The level's outcome as the journal names it, once the level decided one.</summary>
    private string? OutcomeNow()
    {
        if (!Alive(level))
        {
            return null;
        }
        if (level!.levelcompleteAb == 2)
        {
            return "complete";
        }
        if (level.levelfailAb == 2)
        {
            return level.isGAmeOver ? "failed: protected animal" : "failed: killed by predator";
        }
        // The clock ran out and the extra time was turned down: the fail panel opens without the level deciding a failure.
        if (failPanel is not null && failPanel.ActiveInHierarchy)
        {
            return "failed: time";
        }
        return null;
    }

    private void Write(string outcome)
    {
        written = true;
        record.Outcome = outcome;
        record.TimeUsed = Alive(level) && level!.totalGameTime > 0f
            ? MathF.Max(level.totalGameTime - level.currentGameTime, 0f)
            : (float)Time.TimeSinceStart - _started;
        HuntJournal.Append(record);
        Log.Info($"Journal: {outcome}, {record.Shots} shots, {record.Hits} hits, {record.Kills.Count} kills.");
    }

    /// <summary>The hunt is left (scene change or quitting) before it ended: it is kept as quit, if it ran at all.</summary>
    private void Leave()
    {
        if (!written && Time.TimeSinceStart - _started >= 1.0)
        {
            Write("quit");
        }
    }

    private string WeaponName()
    {
        if (!Alive(weapons) || weapons!.currentWeapon < 0 || weapons.currentWeapon >= weapons.Weapons.Count)
        {
            return "";
        }
        return weapons.Weapons[weapons.currentWeapon].SceneObject.Name;
    }

    /// <summary>The species of an animal object: its name without the copy mark.</summary>
    public static string Species(string name)
    {
        int cut = name.IndexOf('(');
        return (cut > 0 ? name[..cut] : name).Trim();
    }
}
