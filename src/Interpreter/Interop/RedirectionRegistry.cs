using System.Reflection;

namespace Interpreter.Interop;

/// <summary>
/// Call redirections keyed by host member. A member keeps its first handler; a registration without
/// a member (a reflection lookup that found nothing) is ignored. A generic definition matches every
/// instantiation unless one is registered for that instantiation itself.
/// </summary>
internal sealed class RedirectionRegistry
{
    private readonly Dictionary<MethodBase, RedirectionHandler> exact = [];
    private readonly Dictionary<(Module, int), RedirectionHandler> byToken = [];

    public bool Register(MethodBase? member, RedirectionHandler handler)
    {
        if (member is null || exact.ContainsKey(member))
        {
            return false;
        }

        exact[member] = handler;
        if (member.IsGenericMethodDefinition || (member.DeclaringType?.IsGenericTypeDefinition ?? false))
        {
            // A generic definition serves every instantiation that has no registration of its own.
            byToken.TryAdd((member.Module, member.MetadataToken), handler);
        }

        return true;
    }

    public RedirectionHandler? Find(MethodBase member)
    {
        if (exact.TryGetValue(member, out RedirectionHandler? h))
        {
            return h;
        }

        bool generic = member.IsGenericMethod || (member.DeclaringType?.IsGenericType ?? false);
        return generic && byToken.TryGetValue((member.Module, member.MetadataToken), out h) ? h : null;
    }
}
