/*
 * Builds comparable text for signatures along two paths that have to agree character for
 * character. On the metadata path a signature decoder calls the Get methods from the inside out,
 * each one wrapping the text of its parts, and Join assembles the results. On the reflection path
 * OfHost and OfHostType walk host types and write the same form. A change of spelling on one path
 * must be made on the other too, or equal signatures stop comparing equal. The provider holds no
 * state, so one shared Instance is enough.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Text;

namespace Interpreter.Metadata;

/// <summary>
/// Writes signature types as text with generic parameters left open ("!0", "!!0"), so that member
/// references can be matched with definitions and with host members by their declared signatures.
/// </summary>
internal sealed class SignatureTextProvider : ISignatureTypeProvider<string, object?>
{
    public static readonly SignatureTextProvider Instance = new();

    /// <summary>
    /// Void has no arm of its own: it takes the default, and so does a code that is not listed.
    /// </summary>
    public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode switch
    {
        PrimitiveTypeCode.Boolean => "System.Boolean",
        PrimitiveTypeCode.Char => "System.Char",
        PrimitiveTypeCode.SByte => "System.SByte",
        PrimitiveTypeCode.Byte => "System.Byte",
        PrimitiveTypeCode.Int16 => "System.Int16",
        PrimitiveTypeCode.UInt16 => "System.UInt16",
        PrimitiveTypeCode.Int32 => "System.Int32",
        PrimitiveTypeCode.UInt32 => "System.UInt32",
        PrimitiveTypeCode.Int64 => "System.Int64",
        PrimitiveTypeCode.UInt64 => "System.UInt64",
        PrimitiveTypeCode.Single => "System.Single",
        PrimitiveTypeCode.Double => "System.Double",
        PrimitiveTypeCode.IntPtr => "System.IntPtr",
        PrimitiveTypeCode.UIntPtr => "System.UIntPtr",
        PrimitiveTypeCode.String => "System.String",
        PrimitiveTypeCode.Object => "System.Object",
        PrimitiveTypeCode.TypedReference => "System.TypedReference",
        _ => "System.Void",
    };

    public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
    {
        TypeDefinition def = reader.GetTypeDefinition(handle);
        string name = reader.GetString(def.Name);
        // The namespace is taken from the outermost type, so the recursion climbs first and adds
        // names on the way back, as in "Ns.Outer+Inner".
        if (def.IsNested)
        {
            return GetTypeFromDefinition(reader, def.GetDeclaringType(), 0) + "+" + name;
        }

        string ns = reader.GetString(def.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
    {
        TypeReference tr = reader.GetTypeReference(handle);
        string name = reader.GetString(tr.Name);
        // A nested type's reference has its enclosing type's reference as resolution scope, where
        // a top-level one names an assembly or module.
        if (tr.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            return GetTypeFromReference(reader, (TypeReferenceHandle)tr.ResolutionScope, 0) + "+" + name;
        }

        string ns = reader.GetString(tr.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        => reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    public string GetSZArrayType(string elementType) => elementType + "[]";

    /// <summary>
    /// Rank 2 gives "[,]". Rank 1 gives "[]", the same text as a vector, and OfHostType does
    /// likewise; sizes and lower bounds are left out.
    /// </summary>
    public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[" + new string(',', shape.Rank - 1) + "]";

    public string GetByReferenceType(string elementType) => elementType + "&";

    public string GetPointerType(string elementType) => elementType + "*";

    public string GetPinnedType(string elementType) => elementType;

    /// <summary>
    /// Custom modifiers are dropped because ParameterType and ReturnType in reflection do not show
    /// them either.
    /// </summary>
    public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

    public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";

    public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments)
        => genericType + "<" + string.Join(",", typeArguments) + ">";

    public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

    public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

    /// <summary>The text of a decoded method signature: "ret(p1,p2)`arity".</summary>
    public static string Join(MethodSignature<string> sig)
        => sig.ReturnType + "(" + string.Join(",", sig.ParameterTypes) + ")`" + sig.GenericParameterCount;

    /// <summary>The same text for a host method or constructor, read through reflection.</summary>
    public static string OfHost(System.Reflection.MethodBase method)
    {
        // Types are written as the given method has them: List<int>.Add yields "System.Int32"
        // where the open List<T>.Add yields "!0". To match declared signatures, pass the member of
        // the open definition.
        System.Reflection.MethodBase declared = method;
        // Reflection gives constructors no return type, while their metadata signature returns
        // void.
        string ret = declared is System.Reflection.MethodInfo mi ? OfHostType(mi.ReturnType) : "System.Void";
        var sb = new StringBuilder(ret).Append('(');
        System.Reflection.ParameterInfo[] ps = declared.GetParameters();
        for (int i = 0; i < ps.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            sb.Append(OfHostType(ps[i].ParameterType));
        }

        // The test also shields constructors, for which GetGenericArguments throws. A method T
        // F<T>(int, T[]) ends up as "!!0(System.Int32,!!0[])`1".
        int arity = declared.IsGenericMethod ? declared.GetGenericArguments().Length : 0;
        return sb.Append(")`").Append(arity).ToString();
    }

    public static string OfHostType(Type t)
    {
        // Must come before Plain is reached: a generic parameter has a declaring type, so it would
        // be written there as a nested type called "T".
        if (t.IsGenericParameter)
        {
            return (t.DeclaringMethod is not null ? "!!" : "!") + t.GenericParameterPosition;
        }

        if (t.IsByRef)
        {
            return OfHostType(t.GetElementType()!) + "&";
        }

        if (t.IsPointer)
        {
            return OfHostType(t.GetElementType()!) + "*";
        }

        if (t.IsFunctionPointer)
        {
            return "fnptr";
        }

        if (t.IsArray)
        {
            return OfHostType(t.GetElementType()!) + (t.IsSZArray ? "[]" : "[" + new string(',', t.GetArrayRank() - 1) + "]");
        }

        if (t.IsGenericType)
        {
            // The name comes from the definition and the arguments from the type itself. Arguments
            // of enclosing types are included, so Dictionary<int, string>.Enumerator reads
            // "System.Collections.Generic.Dictionary`2+Enumerator<System.Int32,System.String>".
            Type def = t.GetGenericTypeDefinition();
            return Plain(def) + "<" + string.Join(",", t.GetGenericArguments().Select(OfHostType)) + ">";
        }

        return Plain(t);
    }

    private static string Plain(Type t)
    {
        // Reflection reports the outermost namespace for a nested type as well, so the namespace
        // may be added only once the climb has reached the top.
        if (t.IsNested)
        {
            return Plain(t.DeclaringType!) + "+" + t.Name;
        }

        return string.IsNullOrEmpty(t.Namespace) ? t.Name : t.Namespace + "." + t.Name;
    }
}
