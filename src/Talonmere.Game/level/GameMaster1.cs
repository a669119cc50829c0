/*
 * Moves the player to the current level's start object, then saves the game state once when the
 * destroyed count reaches a target worked out from environment and level. Latches armed with 1 at
 * start keep the late-frame checks from repeating.
 */
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A smaller level script some scenes carry beside <see cref="GameMaster"/>: it places the player at a
/// per-level start object and computes a target count; nothing else reads its results.
/// </summary>
public class GameMaster1 : Behaviour
{
    public SceneObject[] PlayerPosition = [];
    public SceneObject? player;
    public int TotalRobotsToSpawn;
    public int TotalRobotsToSpawned;
    public int TotalRobotsToDestoyed;
    public int score;
    public bool StateToggle;
    public static bool isFiring;
    public Transform[] EnemyWaypoints = [];
    public int abb;
    public int ad;
    public float healthPlayer;

    protected override void OnStart()
    {
        TotalRobotsToSpawn = 0;
        abb = 1;
        ad = 1;
        TotalRobotsToSpawned = 0;
        // Only raises the value: 40 becomes 100, while 150 stays.
        if (healthPlayer < 100f)
        {
            healthPlayer = 100f;
        }
        int level = DataCentre.CurrentLevel;
        // An index outside the array or an empty slot leaves the player where it stands.
        if (PlayerPosition is not null && level >= 0 && level < PlayerPosition.Length && PlayerPosition[level] is { } start)
        {
            start.SetActive(true);
            if (player is not null)
            {
                player.Transform.Position = start.Transform.Position;
            }
        }
        int env = DataCentre.EnvID;
        if ((env == 1 && level is >= 0 and <= 9) || (env is 2 or 3 or 4 && level is >= 0 and <= 4))
        {
            // Level 0 gives 10, level 4 gives 30; other combinations keep the 0 set above.
            TotalRobotsToSpawn = 10 + 5 * level;
        }
    }

    protected override void OnLateFrame()
    {
        // A target of 0 is already met by a count of 0.
        if (TotalRobotsToDestoyed >= TotalRobotsToSpawn && abb == 1)
        {
            abb = 2;
            DataCentre.Save();
            Log.Info("hellllooooooo");
        }
        if (ad == 1 && healthPlayer < 1f)
        {
            ad = 2;
        }
    }
}
