using Engine.Core;

namespace Engine.Scenes;

/// <summary>Keeps its (root) object alive across scene loads from the moment it is created.</summary>
public sealed class KeepAcrossScenes : Behaviour
{
    protected internal override void OnCreated() => DontDestroyOnLoad(SceneObject);
}
