using Engine.Core;

namespace GameInit.Framework;

/// <summary>One atlas of the atlas index: its name and the names of its sprites.</summary>
public class SpriteAtlasInfo : Behaviour
{
    /// <summary>The atlas name (the asset "Atlas/" + key + ".spriteAtlas").</summary>
    public string key = "";

    /// <summary>The sprites of that atlas.</summary>
    public string[] pngNames = [];
}
