namespace Engine.Core;

/// <summary>An engine service that takes part in the frame loop in one phase.</summary>
public interface IEngineSystem
{
    /// <summary>The phase in which <see cref="Run"/> is called.</summary>
    EnginePhase Phase { get; }

    /// <summary>Order among systems of the same phase (lower first).</summary>
    int Order { get; }

    /// <summary>Does the system's work for this frame (or fixed step).</summary>
    void Run(GameEngine engine);
}
