/*
 * Turns a method and an IL offset into a source position by scanning the method's sequence points
 * in the debug metadata.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Interpreter.Metadata;

internal sealed partial class ModuleImage
{
    /// <summary>"file:line" of the sequence point covering an IL offset, when symbols were loaded.</summary>
    public string? SourceLineOf(MethodDesc method, int ilOffset)
    {
        if (Symbols is null)
        {
            return null;
        }

        // The debug table runs parallel to the method table, so both use the same row number.
        MethodDebugInformationHandle h = MetadataTokens.MethodDebugInformationHandle(MetadataTokens.GetRowNumber(method.Handle));
        MethodDebugInformation info = Symbols.GetMethodDebugInformation(h);
        SequencePoint? best = null;
        foreach (SequencePoint sp in info.GetSequencePoints())
        {
            if (sp.IsHidden)
            {
                continue;
            }

            // Points come in rising offset order: with visible points at 0, 5 and 12, offset 7
            // picks 5 and stops at 12.
            if (sp.Offset <= ilOffset)
            {
                best = sp;
            }
            else
            {
                break;
            }
        }

        if (best is not { } point)
        {
            return null;
        }

        string doc = Symbols.GetString(Symbols.GetDocument(point.Document).Name);
        return $"{doc}:line {point.StartLine}";
    }
}
