using Engine.Core;

namespace Engine.Rendering;

/// <summary>Something drawn each frame by a back end that draws (3D cameras, canvases, the debug GUI).</summary>
public interface IRenderPass
{
    /// <summary>Passes are drawn in ascending order; a higher order draws over a lower one.</summary>
    int Order { get; }

    /// <summary>Draws. Called between the back end's begin and end of drawing.</summary>
    void Render(GameEngine engine);
}
