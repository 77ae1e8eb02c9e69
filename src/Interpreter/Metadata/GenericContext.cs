namespace Interpreter.Metadata;

/// <summary>The type and method arguments that generic parameters of a signature stand for.</summary>
internal readonly struct GenericContext(TypeDesc[] typeArguments, TypeDesc[] methodArguments)
{
    public static readonly GenericContext Empty = new([], []);
    public TypeDesc[] TypeArguments { get; } = typeArguments ?? [];
    public TypeDesc[] MethodArguments { get; } = methodArguments ?? [];
}
