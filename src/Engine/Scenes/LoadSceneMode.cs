namespace Engine.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every scene (but the objects kept alive) and make the new one active.</summary>
    Single,
    /// <summary>Add the scene beside the loaded ones.</summary>
    Additive,
}
