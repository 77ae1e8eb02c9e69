/*
 * Turns a by-name call from a JavaClass or JavaObject handle into a reflection call on the C# type
 * behind it. Handles among the arguments are replaced by their targets, then the first public
 * member whose Java name and parameters match is run. A missing member, or an exception thrown
 * inside one, reaches the caller as a JavaException. Results come back raw, so callers that want a
 * typed value pass them through Convert afterwards. No state is kept, and the class name passed
 * along serves only the error texts.
 */
using System.Reflection;

namespace Engine.JavaBridge;

/// <summary>Finds and calls Java-side members by their Java name and by the run-time types of the arguments.</summary>
internal static class JavaInvoker
{
    /// <summary>
    /// Without FlattenHierarchy, public statics inherited from a base class are not found; the
    /// instance flags below do reach inherited members.
    /// </summary>
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static;
    private const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;

    public static object? CallStatic(Type type, string className, string method, object?[] args) =>
        Invoke(type, className, null, method, args, StaticMembers);

    public static object? Call(object target, string className, string method, object?[] args) =>
        Invoke(target.GetType(), className, target, method, args, InstanceMembers);

    public static object? GetStatic(Type type, string className, string field) => Read(type, className, null, field, StaticMembers);

    public static object? Get(object target, string className, string field) => Read(target.GetType(), className, target, field, InstanceMembers);

    public static object Construct(Type type, string className, object?[] args)
    {
        var values = Unwrap(args);
        foreach (var ctor in type.GetConstructors())
        {
            if (!Fits(ctor.GetParameters(), values)) continue;
            return Run(() => ctor.Invoke(values), className, "<init>")!;
        }
        throw new JavaException("java.lang.NoSuchMethodError", $"{className}.<init> with {Describe(values)}");
    }

    /// <summary>Converts a Java result to the type the caller asked for.</summary>
    public static T Convert<T>(object? result, string className, string member)
    {
        // Must come first: a raw Java-side object is not itself a JavaObject, so the cases below
        // would reject it.
        if (typeof(T) == typeof(JavaObject))
            return (T)(object?)Wrap(result)!;
        switch (result)
        {
            case null when default(T) is null:
                return default!;
            case T typed:
                return typed;
            // Only primitive targets convert, nullable ones through their underlying type: an int
            // 3 asked for as long gives 3L, but asked for as string it raises ClassCastException.
            case IConvertible when (Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T)) is { IsPrimitive: true } target:
                // A failed conversion, such as 300 to byte, is swallowed here so that it ends in
                // the ClassCastException below.
                try { return (T)System.Convert.ChangeType(result, target, System.Globalization.CultureInfo.InvariantCulture); }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
                break;
        }
        throw new JavaException("java.lang.ClassCastException",
            $"{className}.{member} returned {result?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }

    /// <summary>A Java-side object as a handle (null stays null; a handle stays itself).</summary>
    public static JavaObject? Wrap(object? value) => value switch
    {
        null => null,
        JavaObject handle => handle,
        _ => new JavaObject(value),
    };

    private static object? Invoke(Type type, string className, object? target, string method, object?[] args, BindingFlags flags)
    {
        var values = Unwrap(args);
        foreach (var candidate in type.GetMethods(flags))
        {
            // An open generic method cannot be invoked without type arguments, so it is passed
            // over.
            if (JavaName(candidate) != method || candidate.IsGenericMethodDefinition) continue;
            if (!Fits(candidate.GetParameters(), values)) continue;
            return Run(() => candidate.Invoke(target, values), className, method);
        }
        throw new JavaException("java.lang.NoSuchMethodError",
            $"{className}.{method} ({(target is null ? "static" : "instance")}) with {Describe(values)}");
    }

    private static object? Read(Type type, string className, object? target, string field, BindingFlags flags)
    {
        foreach (var member in type.GetMembers(flags))
        {
            if (JavaName(member) != field) continue;
            // A method, indexer or write-only property of that name matches no case, and the
            // search goes on.
            switch (member)
            {
                case FieldInfo f: return Run(() => f.GetValue(target), className, field);
                case PropertyInfo { CanRead: true } p when p.GetIndexParameters().Length == 0: return Run(() => p.GetValue(target), className, field);
            }
        }
        throw new JavaException("java.lang.NoSuchFieldError", $"{className}.{field}");
    }

    /// <summary>
    /// The attribute's name replaces the C# name: JavaJsonObject.Length answers to "length" and not
    /// to "Length".
    /// </summary>
    private static string JavaName(MemberInfo member) => member.GetCustomAttribute<JavaNameAttribute>()?.Name ?? member.Name;

    private static object?[] Unwrap(object?[]? args)
    {
        // A bare null passed for a params array arrives as a null array and counts as no
        // arguments.
        if (args is null) return [];
        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) values[i] = args[i] is JavaObject handle ? handle.Target : args[i];
        return values;
    }

    /// <summary>
    /// Counts must be equal and nothing is widened: a boxed int does not fit a long parameter. Null
    /// fits reference and nullable parameters only.
    /// </summary>
    private static bool Fits(ParameterInfo[] parameters, object?[] values)
    {
        if (parameters.Length != values.Length) return false;
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i].ParameterType;
            var v = values[i];
            if (v is null ? p.IsValueType && Nullable.GetUnderlyingType(p) is null : !p.IsInstanceOfType(v)) return false;
        }
        return true;
    }

    /// <summary>
    /// Reflection wraps what the member throws. A JavaException inside is rethrown as itself,
    /// keeping its Java class name; another exception becomes a RuntimeException with the cause as
    /// inner exception.
    /// </summary>
    private static object? Run(Func<object?> call, string className, string member)
    {
        try { return call(); }
        catch (TargetInvocationException e) when (e.InnerException is JavaException java) { throw java; }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new JavaException("java.lang.RuntimeException", $"{className}.{member}: {e.InnerException.Message}", e.InnerException);
        }
    }

    private static string Describe(object?[] values) =>
        values.Length == 0 ? "no arguments" : "(" + string.Join(", ", values.Select(v => v?.GetType().Name ?? "null")) + ")";
}
