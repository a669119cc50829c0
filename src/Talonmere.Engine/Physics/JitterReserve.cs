using System.Reflection;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Talonmere.Engine;

/// <summary>
/// Gives a Jitter body's own contact bookkeeping (its contact and connection sets, and its island's
/// body set) room up front. Jitter grows these as a body meets more neighbours at once, which would
/// otherwise allocate in the middle of play, whenever a heap of cases reaches a new size. The fields
/// are Jitter's private ones; if a Jitter version lacks them nothing is reserved.
/// </summary>
internal static class JitterReserve
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? Connections = typeof(JBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? Contacts = typeof(JBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? IslandOf = typeof(JBody).GetField("InternalIsland", Private);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Private);

    /// <summary>Reserves room for <paramref name="contacts"/> simultaneous contacts on <paramref name="body"/>.</summary>
    public static void Reserve(JBody body, int contacts)
    {
        try
        {
            if (Connections?.GetValue(body) is List<JBody> connections && connections.Capacity < contacts)
            {
                connections.Capacity = contacts;
            }
            (Contacts?.GetValue(body) as HashSet<Jitter2.Dynamics.Arbiter>)?.EnsureCapacity(contacts);
            if (IslandOf?.GetValue(body) is Island island)
            {
                (IslandBodies?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(contacts);
            }
        }
        catch (Exception e) when (e is FieldAccessException or TargetException or ArgumentException)
        {
            // Only an optimisation.
        }
    }
}
