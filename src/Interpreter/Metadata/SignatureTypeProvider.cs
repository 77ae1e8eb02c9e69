/*
 * Maps each element of a signature to a descriptor, so that decoding a blob returns a TypeDesc
 * with its generic parameters already filled in. The decoder calls these methods from the inside
 * out and hands finished element and argument descriptors to the outer ones. Module types come
 * from the image, host types and composed types from image.Types, whose caches keep descriptors
 * comparable by reference. The generic context travels with the decoding and is read only when a
 * type or method parameter is met.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;

namespace Interpreter.Metadata;

/// <summary>Decodes signature blobs of a module image straight into interpreter descriptors.</summary>
internal sealed class SignatureTypeProvider(ModuleImage image) : ISignatureTypeProvider<TypeDesc, GenericContext>
{
    public TypeDesc GetPrimitiveType(PrimitiveTypeCode typeCode) => image.Types.Host(typeCode switch
    {
        PrimitiveTypeCode.Boolean => typeof(bool),
        PrimitiveTypeCode.Char => typeof(char),
        PrimitiveTypeCode.SByte => typeof(sbyte),
        PrimitiveTypeCode.Byte => typeof(byte),
        PrimitiveTypeCode.Int16 => typeof(short),
        PrimitiveTypeCode.UInt16 => typeof(ushort),
        PrimitiveTypeCode.Int32 => typeof(int),
        PrimitiveTypeCode.UInt32 => typeof(uint),
        PrimitiveTypeCode.Int64 => typeof(long),
        PrimitiveTypeCode.UInt64 => typeof(ulong),
        PrimitiveTypeCode.Single => typeof(float),
        PrimitiveTypeCode.Double => typeof(double),
        PrimitiveTypeCode.IntPtr => typeof(IntPtr),
        PrimitiveTypeCode.UIntPtr => typeof(UIntPtr),
        PrimitiveTypeCode.String => typeof(string),
        PrimitiveTypeCode.Object => typeof(object),
        PrimitiveTypeCode.TypedReference => typeof(TypedReference),
        PrimitiveTypeCode.Void => typeof(void),
        _ => throw new BadImageFormatException($"unknown primitive type code {typeCode}"),
    });

    /// <summary>
    /// The empty argument list asks for the type without arguments; GetGenericInstantiation later
    /// uses its module and handle to ask again with the real ones.
    /// </summary>
    public TypeDesc GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => image.GetTypeDefinition(handle, []);

    public TypeDesc GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => image.ResolveTypeReference(handle);

    /// <summary>
    /// The specification is decoded with the same context, so a "!0" inside it resolves to the
    /// caller's argument.
    /// </summary>
    public TypeDesc GetTypeFromSpecification(MetadataReader reader, GenericContext genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        => reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    public TypeDesc GetSZArrayType(TypeDesc elementType) => image.Types.ArrayOf(elementType, 1);

    /// <summary>
    /// Only the rank is kept, so a general array of rank 1 shares the descriptor of a vector.
    /// </summary>
    public TypeDesc GetArrayType(TypeDesc elementType, ArrayShape shape) => image.Types.ArrayOf(elementType, shape.Rank);

    public TypeDesc GetByReferenceType(TypeDesc elementType) => image.Types.ByRef(elementType);

    public TypeDesc GetPointerType(TypeDesc elementType) => image.Types.Pointer(elementType);

    public TypeDesc GetPinnedType(TypeDesc elementType) => elementType;

    public TypeDesc GetModifiedType(TypeDesc modifier, TypeDesc unmodifiedType, bool isRequired) => unmodifiedType;

    /// <summary>
    /// A function pointer is represented as void*, whatever its signature.
    /// </summary>
    public TypeDesc GetFunctionPointerType(MethodSignature<TypeDesc> signature) => image.Types.Pointer(image.Types.Void);

    public TypeDesc GetGenericInstantiation(TypeDesc genericType, ImmutableArray<TypeDesc> typeArguments)
    {
        TypeDesc[] args = [.. typeArguments];
        // A module type is requested again with its arguments from the module that owns it, which
        // may differ from this image. A host type is first brought back to its open definition,
        // since HostGeneric closes definitions only.
        return genericType.IsModuleType
            ? genericType.Module!.GetTypeDefinition(genericType.Handle, args)
            : image.Types.HostGeneric(genericType.HostType.IsGenericTypeDefinition ? genericType.HostType : genericType.HostType.GetGenericTypeDefinition(), args);
    }

    /// <summary>
    /// An index beyond the supplied arguments yields object instead of failing, so a signature can
    /// be decoded without a full context: with no method arguments, "!!0" becomes object.
    /// </summary>
    public TypeDesc GetGenericMethodParameter(GenericContext genericContext, int index)
        => index < genericContext.MethodArguments.Length ? genericContext.MethodArguments[index] : image.Types.Object;

    public TypeDesc GetGenericTypeParameter(GenericContext genericContext, int index)
        => index < genericContext.TypeArguments.Length ? genericContext.TypeArguments[index] : image.Types.Object;
}
