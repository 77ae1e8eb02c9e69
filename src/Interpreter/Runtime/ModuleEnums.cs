/*
 * Answers enum questions for types that exist only as metadata, where the host's own Enum methods
 * have no type to work on. Members reads the literal fields once, sorts them and caches the array
 * on the type; name lookup, formatting and parsing all run over that array. Values travel as a
 * long normalized to the underlying type, so equality on the long is equality of enum values. Bits
 * gives the same value without sign extension, for ordering, flag tests and hexadecimal text.
 */
using System.Globalization;
using System.Reflection.Metadata;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>The run time's enum operations (names, formats, parsing, comparison) over module enums, read from their metadata.</summary>
internal static class ModuleEnums
{
    private const string FormatError = "Format string can be only \"G\", \"g\", \"X\", \"x\", \"F\", \"f\", \"D\" or \"d\".";

    /// <summary>The named members, ordered by value as the run time lists them (unsigned order).</summary>
    public static (string Name, long Value)[] Members(TypeDesc type)
    {
        if (!type.IsEnum || !type.IsModuleType)
        {
            throw new ArgumentException("Type provided must be an Enum.", "enumType");
        }

        // The cached array itself is handed out, so callers must treat it as read-only.
        if (type.EnumMembers is { } cached)
        {
            return cached;
        }

        ModuleImage image = type.Module!;
        var members = new List<(string, long)>();
        TypeCode code = CodeOf(type);
        foreach (FieldDefinitionHandle fh in image.Reader.GetTypeDefinition(type.Handle).GetFields())
        {
            FieldDefinition fd = image.Reader.GetFieldDefinition(fh);
            // Only literal fields are members; the instance field that stores an enum's value is
            // not literal and is skipped here.
            if ((fd.Attributes & System.Reflection.FieldAttributes.Literal) != 0)
            {
                string name = image.Reader.GetString(fd.Name);
                members.Add((name, Normalize(ExecutionEngine.EnumValue(type, name), code)));
            }
        }

        // Sorting on the unsigned bits puts negative values last: in an int enum, -1 becomes
        // 4294967295 and follows 1. The sort is stable, so members sharing a value keep their
        // metadata order, and the first of them is the name that lookups return. FlagNames also
        // relies on a zero member coming first.
        type.EnumMembers = [.. members.OrderBy(m => (ulong)Bits(m.Item2, code))];
        return type.EnumMembers;
    }

    /// <summary>Whether the enum carries the flags attribute.</summary>
    public static bool IsFlags(TypeDesc type)
    {
        MetadataReader reader = type.Module!.Reader;
        foreach (CustomAttributeHandle h in reader.GetTypeDefinition(type.Handle).GetCustomAttributes())
        {
            CustomAttribute a = reader.GetCustomAttribute(h);
            // Only a constructor reached through a member reference can belong to the host's
            // attribute. For any other constructor the default handle is not a type reference, so
            // the test below skips it.
            EntityHandle owner = a.Constructor.Kind == HandleKind.MemberReference ? reader.GetMemberReference((MemberReferenceHandle)a.Constructor).Parent : default;
            if (owner.Kind == HandleKind.TypeReference)
            {
                TypeReference tr = reader.GetTypeReference((TypeReferenceHandle)owner);
                if (reader.StringComparer.Equals(tr.Name, "FlagsAttribute") && reader.StringComparer.Equals(tr.Namespace, "System"))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Requires an enum type, since EnumUnderlying is dereferenced without a test.
    /// </summary>
    public static TypeCode CodeOf(TypeDesc type) => Type.GetTypeCode(type.EnumUnderlying!.HostType);

    /// <summary>The value as the underlying type holds it (sign- or zero-extended from its width).</summary>
    public static long Normalize(long v, TypeCode code) => code switch
    {
        TypeCode.SByte => (sbyte)v,
        TypeCode.Byte => (byte)v,
        TypeCode.Int16 => (short)v,
        TypeCode.UInt16 or TypeCode.Char => (ushort)v,
        TypeCode.Int32 => (int)v,
        TypeCode.UInt32 => (uint)v,
        _ => v,
    };

    /// <summary>The bits of the value within the underlying type's width.</summary>
    private static long Bits(long v, TypeCode code) => code switch
    {
        TypeCode.SByte or TypeCode.Byte => (byte)v,
        TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Char => (ushort)v,
        TypeCode.Int32 or TypeCode.UInt32 => (uint)v,
        _ => v,
    };

    /// <summary>The integer of an enum value handed over as an object (a module enum box, a host enum or a number).</summary>
    public static long ValueOf(object? o) => o switch
    {
        ModuleObject { Type.IsEnum: true } e => e.Fields[0].I,
        null => throw new ArgumentNullException("value"),
        _ => SlotConvert.ToInt64(o),
    };

    /// <summary>
    /// The value goes into the single field slot, which is where ValueOf reads it back.
    /// </summary>
    public static ModuleObject Box(TypeDesc type, long value) => new(type, [Slot.FromInt64(value).WithKindOf(type)]);

    public static object[] Values(TypeDesc type) => [.. Members(type).Select(m => (object)Box(type, m.Value))];

    /// <summary>
    /// Accepts a box of this very enum or a primitive number; null, a host enum or another module
    /// enum throws ArgumentException from CheckSameEnum. When no member has the value, the result
    /// is null, which IsDefined turns into false.
    /// </summary>
    public static string? Name(TypeDesc type, object? value)
    {
        CheckSameEnum(type, value, allowNumbers: true);
        long v = Normalize(ValueOf(value), CodeOf(type));
        foreach ((string name, long member) in Members(type))
        {
            if (member == v)
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>
    /// Text is matched case-sensitively against member names only, so a string of digits is not
    /// looked up as a number. Other values go through Name and share its exceptions.
    /// </summary>
    public static bool IsDefined(TypeDesc type, object? value) => value switch
    {
        string s => Members(type).Any(m => m.Name == s),
        _ => Name(type, value) is not null,
    };

    /// <summary>The value's text in a format: "G" (a name, flag names or the number), "F" (flag names always), "D" (decimal), "X" (hexadecimal digits of the underlying width).</summary>
    public static string Format(TypeDesc type, long raw, string? format)
    {
        TypeCode code = CodeOf(type);
        long v = Normalize(raw, code);
        // A null or empty format means 'G', and longer text than one character is refused before
        // the switch.
        char f = string.IsNullOrEmpty(format) ? 'G' : format.Length == 1 ? char.ToUpperInvariant(format[0]) : throw new FormatException(FormatError);
        switch (f)
        {
            case 'G':
                foreach ((string name, long member) in Members(type))
                {
                    if (member == v)
                    {
                        return name;
                    }
                }

                // A value with no exact member is split into flag names only if the enum has the
                // flags attribute; if bits are left over, or there is no attribute, the number is
                // printed.
                return IsFlags(type) ? FlagNames(type, v, code) ?? Number(v, code) : Number(v, code);
            case 'F':
                return FlagNames(type, v, code) ?? Number(v, code);
            case 'D':
                return Number(v, code);
            case 'X':
                int digits = code switch
                {
                    TypeCode.SByte or TypeCode.Byte => 2,
                    TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Char => 4,
                    TypeCode.Int32 or TypeCode.UInt32 => 8,
                    _ => 16,
                };
                // Bits removes the sign extension so the text fits the width: -1 in an sbyte enum
                // prints as FF, not as sixteen digits.
                return ((ulong)Bits(v, code)).ToString("X" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            default:
                throw new FormatException(FormatError);
        }
    }

    /// <summary>
    /// A ulong value above long.MaxValue is held as a negative long, so it must be cast back before
    /// printing.
    /// </summary>
    private static string Number(long v, TypeCode code) => code == TypeCode.UInt64
        ? ((ulong)v).ToString(CultureInfo.InvariantCulture)
        : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Names of the members whose bits make up the value, largest first taken, listed by value; null when bits are left over.</summary>
    private static string? FlagNames(TypeDesc type, long v, TypeCode code)
    {
        (string Name, long Value)[] members = Members(type);
        ulong rest = (ulong)Bits(v, code);
        // Members are in unsigned order, so a member for zero can only be at index 0.
        if (rest == 0)
        {
            return members.Length > 0 && members[0].Value == 0 ? members[0].Name : "0";
        }

        var found = new List<string>();
        // Going from the largest value down prefers combined members to their parts. With Read =
        // 1, Write = 2, ReadWrite = 3 and Execute = 4, the value 7 takes Execute (rest 3), then
        // ReadWrite (rest 0), and reversing gives "ReadWrite, Execute". The value 8 leaves a rest
        // and yields null.
        for (int i = members.Length - 1; i >= 0; i--)
        {
            ulong m = (ulong)Bits(members[i].Value, code);
            // A zero member would match any rest, and everything below it in the order is zero
            // too, so the search ends.
            if (m == 0)
            {
                break;
            }

            if ((rest & m) == m)
            {
                rest -= m;
                found.Add(members[i].Name);
            }
        }

        if (rest != 0)
        {
            return null;
        }

        found.Reverse();
        return string.Join(", ", found);
    }

    /// <summary>The value a text names: a member name, names joined by commas (or'ed together) or a number.</summary>
    public static bool TryParse(TypeDesc type, string? text, bool ignoreCase, out long value)
    {
        value = 0;
        if (text is null)
        {
            return false;
        }

        StringComparison comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string trimmed = text.Trim();
        // A leading digit or sign decides for the numeric path, as no identifier starts that way.
        // The number is accepted whether or not a member has it.
        if (trimmed.Length > 0 && (char.IsAsciiDigit(trimmed[0]) || trimmed[0] is '-' or '+'))
        {
            bool ok = long.TryParse(trimmed, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number);
            value = number;
            return ok;
        }

        // Each name must match: "Read, Write" with values 1 and 2 gives 3. Empty text yields one
        // empty part, which matches no member, so parsing fails.
        foreach (string part in trimmed.Split(','))
        {
            string name = part.Trim();
            bool matched = false;
            foreach ((string member, long v) in Members(type))
            {
                if (string.Equals(member, name, comparison))
                {
                    value |= v;
                    matched = true;
                    break;
                }
            }

            if (!matched)
            {
                // Names before the unmatched one may already have set bits, so the result is
                // cleared.
                value = 0;
                return false;
            }
        }

        return true;
    }

    /// <summary>CompareTo of a module enum value: the underlying type's own comparison; another enum type is refused.</summary>
    public static int Compare(TypeDesc type, long self, object? other)
    {
        // Any value sorts after null.
        if (other is null)
        {
            return 1;
        }

        CheckSameEnum(type, other, allowNumbers: false);
        TypeCode code = CodeOf(type);
        long a = Normalize(self, code), b = Normalize(ValueOf(other), code);
        // For the 8- and 16-bit types the difference fits an int and is returned itself, so 5
        // against 2 gives 3; callers should rely on the sign only. UInt64 needs the cast back
        // because its upper half is negative as a long.
        return code switch
        {
            TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 => (int)(a - b),
            TypeCode.UInt64 => ((ulong)a).CompareTo((ulong)b),
            _ => a.CompareTo(b),
        };
    }

    /// <summary>
    /// Module enums match by identity of the type descriptor. A primitive passes only where
    /// allowNumbers is set, and null is refused in both modes.
    /// </summary>
    private static void CheckSameEnum(TypeDesc type, object? value, bool allowNumbers)
    {
        if (value is ModuleObject mo ? !ReferenceEquals(mo.Type, type) : !(allowNumbers && value is not null && value.GetType().IsPrimitive))
        {
            string given = value is ModuleObject m ? m.Type.FullName : value?.GetType().FullName ?? "null";
            throw new ArgumentException($"Object must be the same type as the enum. The type passed in was '{given}'; the enum type was '{type.FullName}'.");
        }
    }
}
