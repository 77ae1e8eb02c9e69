namespace Engine.Core;

/// <summary>Places in the frame where engine systems (event system, physics, tweens, audio) run.</summary>
public enum EnginePhase
{
    /// <summary>After input was read and before the fixed steps: pointer routing, UI events.</summary>
    Input,
    /// <summary>Inside each fixed step, after the behaviours' fixed-step callbacks: physics.</summary>
    FixedStep,
    /// <summary>After the frame callbacks, continuations and routines: tweens, audio.</summary>
    Frame,
    /// <summary>After the late-frame callbacks: layout.</summary>
    LateFrame,
    /// <summary>After drawing and the end-of-frame routines.</summary>
    EndOfFrame,
}
