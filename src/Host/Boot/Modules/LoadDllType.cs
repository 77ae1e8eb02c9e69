namespace GameInit.Framework;

/// <summary>How the game-logic module image is run.</summary>
public enum LoadDllType
{
    /// <summary>The platform's own module loader.</summary>
    System = 0,
    /// <summary>The byte-code interpreter.</summary>
    Interpreter = 1,
}
