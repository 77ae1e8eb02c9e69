namespace Engine.Core;

/// <summary>Hands out creation order numbers to components.</summary>
internal sealed class ComponentTracker
{
    private long _next;

    public long NextOrder() => ++_next;
}
