namespace Engine.Rendering;

/// <summary>Something the 3D pass draws for each camera that sees its layer, besides mesh renderers (particles,
/// sprite skeletons). It draws with Raylib's immediate mode while the camera's matrices are set.</summary>
public interface ISceneDrawable
{
    /// <summary>The layer tested against the camera's culling mask.</summary>
    int DrawLayer { get; }

    /// <summary>Draws for <paramref name="camera"/>.</summary>
    void Draw(Camera camera);
}
