using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Readies an animal when it starts, so that the first take-off, bite or long walk in the middle of
/// the hunt allocates nothing: every clip is played once and given its speed entry (its bones get
/// bound), and the navigation agent plans one long path (its corner list gets room).
/// </summary>
internal static class Warmup
{
    private const float Reach = 150f;

    /// <summary>Binds every clip of <paramref name="clips"/>, leaving the clip that played before (or the default) playing.</summary>
    public static void Clips(ClipPlayer? clips)
    {
        if (clips is null)
        {
            return;
        }
        var keep = clips.CurrentClip?.Name ?? clips.DefaultClip;
        var list = clips.Clips;
        for (int i = 0; i < list.Count; i++)
        {
            var name = list[i].Name;
            clips.SetSpeed(name, clips.GetSpeed(name));
            clips.Play(name);
        }
        if (keep is not null && clips.HasClip(keep))
        {
            clips.Play(keep);
        }
        else
        {
            clips.Stop();
        }
    }

    /// <summary>Plans and drops a path across the grid, the longest of four directions.</summary>
    public static void Paths(NavAgent? agent)
    {
        if (agent is null || !NavMesh.IsBaked)
        {
            return;
        }
        var here = agent.Transform.Position;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f + 0.4f;
            var far = here + new System.Numerics.Vector3(MathF.Cos(a) * Reach, 0f, MathF.Sin(a) * Reach);
            if (NavMesh.SamplePosition(far, out var point, Reach))
            {
                agent.SetDestination(point);
            }
        }
        agent.ResetPath();
    }
}
