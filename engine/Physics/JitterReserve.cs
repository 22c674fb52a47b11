using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Room made up front in the physics library's own bookkeeping, so a fight seldom allocates once it runs.
/// The library starts each body's contact set and connection list empty and each island's body set empty,
/// and grows them the first time a body is touched and whenever a limp body's bones join one island again;
/// its island pool and the shards of its contact table start empty too. It offers no way to size these, so
/// their fields are reached directly. Only capacity changes: sets, dictionaries and lists keep their
/// elements in the order they were added whatever room they have, so the library walks them exactly as
/// before. What outgrows this room (an island of several limp bodies and the crowd they lie on) still grows.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Contacts a body can hold before its set grows (sized by the set to the next prime, 7).</summary>
    public const int Contacts = 7;
    /// <summary>Contacts, connections and island room of a body moved by code.</summary>
    public const int FewContacts = 3;
    /// <summary>Bodies a body can be connected to before its list grows.</summary>
    public const int Connections = 8;
    /// <summary>Bodies an island can hold before its set grows: a limp body's eleven bones and what they touch.</summary>
    public const int IslandBodies = 17;
    /// <summary>Islands waiting in the pool when a world starts: a few limp bodies parking bone by bone.</summary>
    public const int SpareIslands = 64;
    /// <summary>Islands the pool can take back before its stack grows.</summary>
    public const int PoolRoom = 512;
    /// <summary>Contacts each shard of the world's contact table holds before it grows (the table has a shard a thread or so).</summary>
    public const int ContactsPerShard = 32;

    // The world's contact table is of a type of the library's own; its shards are reached once per world.
    private static readonly FieldInfo? ContactTable = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref readonly HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref readonly List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref readonly HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref readonly Stack<Island> IslandPoolOf(World world);

    /// <summary>Makes room in a new body's contact set and connection list, and in its island.</summary>
    /// <remarks>
    /// A body moved by code (a crowd human's capsule) only ever touches a pellet or a limp body at a time, and
    /// a crowd has thousands of them: it gets room for a few, so the room does not crowd the frame's own data
    /// out of the caches.
    /// </remarks>
    public static void Body(JBody body, bool movedByCode)
    {
        ContactsOf(body).EnsureCapacity(movedByCode ? FewContacts : Contacts);
        var connections = ConnectionsOf(body);
        int room = movedByCode ? FewContacts : Connections;
        if (connections.Capacity < room) connections.Capacity = room;
        BodiesOf(body.Island).EnsureCapacity(movedByCode ? FewContacts : IslandBodies);
    }

    /// <summary>
    /// Fills a new world's island pool with islands that already have room for a limp body, and makes room in
    /// each shard of its contact table. Throws if the library no longer has these fields.
    /// </summary>
    public static void Pool(World world)
    {
        var table = ContactTable?.GetValue(world) ?? throw new MissingFieldException(nameof(World), "arbiters");
        var shards = table.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[]
                     ?? throw new MissingFieldException(table.GetType().Name, "dictionaries");
        foreach (var shard in shards) shard.EnsureCapacity(ContactsPerShard);
        var pool = IslandPoolOf(world);
        // The pool takes back an island at each merge: room for many limp bodies' worth.
        pool.EnsureCapacity(PoolRoom);
        for (int i = 0; i < SpareIslands; i++)
        {
            var island = new Island();
            Island(island);
            pool.Push(island);
        }
    }

    private static void Island(Island island) => BodiesOf(island).EnsureCapacity(IslandBodies);
}
