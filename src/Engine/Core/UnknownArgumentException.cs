namespace Engine.Core;

/// <summary>A command-line word that is no option of the executable (an unknown flag or a stray word).</summary>
public sealed class UnknownArgumentException(string message) : FormatException(message);
