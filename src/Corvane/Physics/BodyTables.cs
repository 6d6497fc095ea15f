using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Physics;

/// <summary>
/// Room made ahead in the tables the Jitter world keeps for each body and for its islands (the groups
/// of bodies that touch), so that bodies touching for the first time allocate nothing.
/// </summary>
/// <remarks>
/// A body's set of contacts and list of connected bodies start empty and are given their arrays at
/// its first contact, and the set of bodies of one of the islands grows each time islands merge into
/// more bodies than it has held. Nothing public fills these tables outside a step: a contact pair made
/// with <see cref="World.GetOrCreateArbiter"/> waits in the world's deferred list and reaches the
/// bodies' tables only inside <see cref="World.Step"/>, and removed before that it leaves them
/// untouched; stepping to get it there would advance every body. So the tables are reached by name
/// and only given capacity, which changes neither their contents nor the order they are walked in.
/// When a library version lays them out differently, this does nothing.
/// </remarks>
internal static class BodyTables
{
    /// <summary>Contacts and connections each body has room for (one of a pack, touching its neighbours and the ground).</summary>
    internal const int ContactRoom = 16;

    /// <summary>Most bodies the islands are given room for, however many move in the world.</summary>
    internal const int GroupRoomCap = 32;

    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo? Contacts = Field(typeof(JBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? Connections = Field(typeof(JBody), "InternalConnections", typeof(List<JBody>));
    // The world's spare islands, a stack of them; their type is taken from it.
    private static readonly FieldInfo? SpareGroups = typeof(World).GetField("islandPool", Any) is { FieldType: { IsGenericType: true } t } f
        && t.GetGenericTypeDefinition() == typeof(Stack<>) ? f : null;
    private static readonly Type? GroupType = SpareGroups?.FieldType.GetGenericArguments()[0];
    private static readonly FieldInfo? GroupOfBody = GroupType == null ? null : Field(typeof(JBody), "InternalIsland", GroupType);
    private static readonly FieldInfo? GroupBodies = GroupType == null ? null : Field(GroupType, "InternalBodies", typeof(HashSet<JBody>));

    /// <summary>True when this library version has the tables where they are looked for.</summary>
    internal static bool Reachable => Contacts != null && Connections != null && GroupOfBody != null && GroupBodies != null;

    private static FieldInfo? Field(Type owner, string name, Type type)
    {
        var f = owner.GetField(name, Any);
        return f != null && f.FieldType == type ? f : null;
    }

    /// <summary>
    /// Gives each body room for <see cref="ContactRoom"/> contacts (static geometry too: a contact pair
    /// enters the tables of both its bodies), each moving body as many connections, and the islands of
    /// the moving bodies, with as many of the world's spare islands as there are moving bodies, room
    /// for all of those to meet in one (up to <see cref="GroupRoomCap"/>). A merge moves bodies into
    /// one of the pair's islands and a split takes a spare from the top of the stack, so these are all
    /// the islands a touch can fill.
    /// </summary>
    internal static void MakeRoom(World world, List<PhysicsBody> bodies)
    {
        if (!Reachable || world.IsDisposed) return;
        int moving = 0;
        foreach (var b in bodies) if (!b.IsStatic) moving++;
        int groupRoom = Math.Min(moving, GroupRoomCap);
        foreach (var b in bodies)
        {
            var jb = b.Jb;
            ((HashSet<Arbiter>)Contacts!.GetValue(jb)!).EnsureCapacity(ContactRoom);
            if (b.IsStatic) continue;
            ((List<JBody>)Connections!.GetValue(jb)!).EnsureCapacity(ContactRoom);
            if (GroupOfBody!.GetValue(jb) is { } group) ((HashSet<JBody>)GroupBodies!.GetValue(group)!).EnsureCapacity(groupRoom);
        }
        int spare = moving;
        foreach (var group in (IEnumerable)SpareGroups!.GetValue(world)!)
        {
            if (spare-- == 0) break;
            ((HashSet<JBody>)GroupBodies!.GetValue(group)!).EnsureCapacity(groupRoom);
        }
    }
}
