using Engine.Core;

namespace GameInit.Framework;

/// <summary>The play field's edges from four marker objects of a UI layout (100 UI units to a world unit).</summary>
public class GameBounds : Behaviour
{
    public SceneObject? _uiLeft;
    public SceneObject? _uiRight;
    public SceneObject? _uiFront;
    public SceneObject? _uiBack;

    /// <summary>The last bounds created.</summary>
    public static GameBounds? Instance { get; private set; }

    protected override void OnCreated() => Instance = this;

    public float GetLeft() => _uiLeft!.Transform.LocalPosition.X / 100f;
    public float GetRight() => _uiRight!.Transform.LocalPosition.X / 100f;
    public float GetFront() => _uiFront!.Transform.LocalPosition.Y / 100f;
    public float GetBack() => _uiBack!.Transform.LocalPosition.Y / 100f;
}
